namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>An in-place radix-2 forward FFT (e^(−2πi jk/N)) of a fixed power-of-two size.</summary>
internal sealed class ComplexFft
{
    private readonly int size;
    private readonly int[] reversed;
    private readonly float[] cos;
    private readonly float[] sin;

    public ComplexFft(int size)
    {
        if (size < 2 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be a power of two of at least 2.");
        }

        this.size = size;
        var bits = System.Numerics.BitOperations.Log2((uint)size);
        reversed = new int[size];
        for (var i = 0; i < size; i++)
        {
            reversed[i] = (int)(ReverseBits((uint)i) >> (32 - bits));
        }

        cos = new float[size / 2];
        sin = new float[size / 2];
        for (var k = 0; k < size / 2; k++)
        {
            cos[k] = (float)Math.Cos(2 * Math.PI * k / size);
            sin[k] = (float)Math.Sin(2 * Math.PI * k / size);
        }
    }

    public void Forward(Span<float> real, Span<float> imaginary)
    {
        for (var i = 0; i < size; i++)
        {
            var j = reversed[i];
            if (j > i)
            {
                (real[i], real[j]) = (real[j], real[i]);
                (imaginary[i], imaginary[j]) = (imaginary[j], imaginary[i]);
            }
        }

        for (var span = 1; span < size; span <<= 1)
        {
            var stride = size / (span * 2);
            for (var start = 0; start < size; start += span * 2)
            {
                for (var k = 0; k < span; k++)
                {
                    var c = cos[k * stride];
                    var s = sin[k * stride];
                    var top = start + k;
                    var bottom = top + span;
                    // Twiddle e^(−iφ) = c − i s.
                    var br = real[bottom] * c + imaginary[bottom] * s;
                    var bi = imaginary[bottom] * c - real[bottom] * s;
                    real[bottom] = real[top] - br;
                    imaginary[bottom] = imaginary[top] - bi;
                    real[top] += br;
                    imaginary[top] += bi;
                }
            }
        }
    }

    private static uint ReverseBits(uint value)
    {
        value = ((value >> 1) & 0x55555555) | ((value & 0x55555555) << 1);
        value = ((value >> 2) & 0x33333333) | ((value & 0x33333333) << 2);
        value = ((value >> 4) & 0x0F0F0F0F) | ((value & 0x0F0F0F0F) << 4);
        value = ((value >> 8) & 0x00FF00FF) | ((value & 0x00FF00FF) << 8);
        return (value >> 16) | (value << 16);
    }
}
