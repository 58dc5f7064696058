/*
 * Computes a discrete Fourier transform over separate real and imaginary spans, overwriting the
 * input. The constructor builds a bit-reversal table and the twiddle tables once, and Forward only
 * reads them. Forward first permutes the input, then runs stages whose span doubles from 1 to half
 * the size, handing each to the scalar or the vector version of the same butterfly. The result is
 * unnormalised, so the inverse transform that uses it applies its own scale.
 */
using System.Numerics;

namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// An in-place radix-2 forward FFT (e^(−2πi jk/N)) of a fixed power-of-two size. Each stage's
/// twiddles sit together, so the stages whose butterflies span a vector or more run vectorised.
/// </summary>
internal sealed class ComplexFft
{
    private readonly int size;
    private readonly int[] reversed;
    private readonly float[] cos;
    private readonly float[] sin;

    public ComplexFft(int size)
    {
        // A power of two shares no bits with its predecessor: 8 & 7 is 0, while 12 & 11 is 8 and
        // is rejected.
        if (size < 2 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be a power of two of at least 2.");
        }

        this.size = size;
        var bits = BitOperations.Log2((uint)size);
        reversed = new int[size];
        for (var i = 0; i < size; i++)
        {
            // The shift keeps just the low bits of the index, mirrored: for size 8, index 3 (011)
            // maps to 6 (110).
            reversed[i] = (int)(ReverseBits((uint)i) >> (32 - bits));
        }

        // The stage of butterflies spanning `span` uses e^(−iπk/span), k < span, stored from index span.
        cos = new float[size];
        sin = new float[size];
        // Each stage fills indices span to 2·span − 1, so size 8 uses 1, 2–3 and 4–7, and index 0
        // stays unused.
        for (var span = 1; span < size; span <<= 1)
        {
            for (var k = 0; k < span; k++)
            {
                cos[span + k] = (float)Math.Cos(Math.PI * k / span);
                sin[span + k] = (float)Math.Sin(Math.PI * k / span);
            }
        }
    }

    /// <summary>
    /// Both spans need at least size elements; anything beyond that is left untouched.
    /// </summary>
    public void Forward(Span<float> real, Span<float> imaginary)
    {
        for (var i = 0; i < size; i++)
        {
            var j = reversed[i];
            // Reversal is its own inverse, so swapping only when j is larger exchanges each pair
            // once; a second swap would undo it.
            if (j > i)
            {
                (real[i], real[j]) = (real[j], real[i]);
                (imaginary[i], imaginary[j]) = (imaginary[j], imaginary[i]);
            }
        }

        for (var span = 1; span < size; span <<= 1)
        {
            if (Vector.IsHardwareAccelerated && span >= Vector<float>.Count)
            {
                VectorStage(real, imaginary, span);
            }
            else
            {
                ScalarStage(real, imaginary, span);
            }
        }
    }

    private void ScalarStage(Span<float> real, Span<float> imaginary, int span)
    {
        for (var start = 0; start < size; start += span * 2)
        {
            for (var k = 0; k < span; k++)
            {
                var c = cos[span + k];
                var s = sin[span + k];
                var top = start + k;
                var bottom = top + span;
                // Twiddle e^(−iφ) = c − i s.
                var br = real[bottom] * c + imaginary[bottom] * s;
                // Both products are taken before any store, because the writes below overwrite
                // their inputs.
                var bi = imaginary[bottom] * c - real[bottom] * s;
                real[bottom] = real[top] - br;
                imaginary[bottom] = imaginary[top] - bi;
                real[top] += br;
                imaginary[top] += bi;
            }
        }
    }

    private void VectorStage(Span<float> real, Span<float> imaginary, int span)
    {
        var width = Vector<float>.Count;
        for (var start = 0; start < size; start += span * 2)
        {
            // Span and width are both powers of two with span at least width, so the steps cover
            // the half exactly and need no scalar remainder.
            for (var k = 0; k < span; k += width)
            {
                var c = new Vector<float>(cos, span + k);
                var s = new Vector<float>(sin, span + k);
                var top = start + k;
                var bottom = top + span;
                var topReal = new Vector<float>(real[top..]);
                var topImaginary = new Vector<float>(imaginary[top..]);
                var bottomReal = new Vector<float>(real[bottom..]);
                var bottomImaginary = new Vector<float>(imaginary[bottom..]);
                var br = bottomReal * c + bottomImaginary * s;
                var bi = bottomImaginary * c - bottomReal * s;
                (topReal - br).CopyTo(real[bottom..]);
                (topImaginary - bi).CopyTo(imaginary[bottom..]);
                (topReal + br).CopyTo(real[top..]);
                (topImaginary + bi).CopyTo(imaginary[top..]);
            }
        }
    }

    private static uint ReverseBits(uint value)
    {
        // Swaps neighbouring bits, then pairs, nibbles, bytes and finally halves, which mirrors
        // all 32 bits.
        value = ((value >> 1) & 0x55555555) | ((value & 0x55555555) << 1);
        value = ((value >> 2) & 0x33333333) | ((value & 0x33333333) << 2);
        value = ((value >> 4) & 0x0F0F0F0F) | ((value & 0x0F0F0F0F) << 4);
        value = ((value >> 8) & 0x00FF00FF) | ((value & 0x00FF00FF) << 8);
        return (value >> 16) | (value << 16);
    }
}
