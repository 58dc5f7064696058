using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantora.Engine.Audio;

/// <summary>Vectorised inner loops of the mixer; they allocate nothing.</summary>
internal static class SampleMath
{
    /// <summary>
    /// One resampled stereo frame: the weights are row0 + t·(row1 − row0), and the frame is their
    /// dot product with <paramref name="left"/> and <paramref name="right"/>, in one pass so that
    /// the interpolated weights never touch memory. All spans have the same length, a multiple of
    /// 16 (every kernel's tap count), so no remainder loop is needed.
    /// </summary>
    public static void InterpolatedDot(ReadOnlySpan<float> row0, ReadOnlySpan<float> row1, float t, ReadOnlySpan<float> left, ReadOnlySpan<float> right, out float leftSum, out float rightSum)
    {
        var width = Vector<float>.Count;
        var length = row0.Length;
        if (row1.Length < length || left.Length < length || right.Length < length || length % width != 0)
        {
            throw new ArgumentException("The spans must hold whole vectors of the kernel's length.", nameof(row0));
        }

        ref var r0 = ref MemoryMarshal.GetReference(row0);
        ref var r1 = ref MemoryMarshal.GetReference(row1);
        ref var l = ref MemoryMarshal.GetReference(left);
        ref var r = ref MemoryMarshal.GetReference(right);
        var vt = new Vector<float>(t);
        var accLeft = Vector<float>.Zero;
        var accRight = Vector<float>.Zero;
        for (var i = 0; i < length; i += width)
        {
            var a = Load(ref r0, i);
            var weight = a + vt * (Load(ref r1, i) - a);
            accLeft += weight * Load(ref l, i);
            accRight += weight * Load(ref r, i);
        }

        leftSum = Vector.Sum(accLeft);
        rightSum = Vector.Sum(accRight);
    }

    /// <summary>The mono form of <see cref="InterpolatedDot(ReadOnlySpan{float}, ReadOnlySpan{float}, float, ReadOnlySpan{float}, ReadOnlySpan{float}, out float, out float)"/>.</summary>
    public static float InterpolatedDot(ReadOnlySpan<float> row0, ReadOnlySpan<float> row1, float t, ReadOnlySpan<float> samples)
    {
        var width = Vector<float>.Count;
        var length = row0.Length;
        if (row1.Length < length || samples.Length < length || length % width != 0)
        {
            throw new ArgumentException("The spans must hold whole vectors of the kernel's length.", nameof(row0));
        }

        ref var r0 = ref MemoryMarshal.GetReference(row0);
        ref var r1 = ref MemoryMarshal.GetReference(row1);
        ref var s = ref MemoryMarshal.GetReference(samples);
        var vt = new Vector<float>(t);
        var acc = Vector<float>.Zero;
        for (var i = 0; i < length; i += width)
        {
            var a = Load(ref r0, i);
            acc += (a + vt * (Load(ref r1, i) - a)) * Load(ref s, i);
        }

        return Vector.Sum(acc);
    }

    /// <summary>into[i] += from[i].</summary>
    public static void Add(ReadOnlySpan<float> from, Span<float> into)
    {
        var width = Vector<float>.Count;
        var i = 0;
        if (from.Length >= width)
        {
            var vf = MemoryMarshal.Cast<float, Vector<float>>(from);
            var vi = MemoryMarshal.Cast<float, Vector<float>>(into[..from.Length]);
            for (var k = 0; k < vf.Length; k++)
            {
                vi[k] += vf[k];
            }

            i = vf.Length * width;
        }

        for (; i < from.Length; i++)
        {
            into[i] += from[i];
        }
    }

    /// <summary>
    /// Interleaves <paramref name="left"/> and <paramref name="right"/> times their gains into
    /// <paramref name="stereo"/>, or adds them to it with <paramref name="add"/>: the same products
    /// and sums as scaling a copy and adding it.
    /// </summary>
    public static void ScaleInterleaved(ReadOnlySpan<float> left, ReadOnlySpan<float> right, float gainLeft, float gainRight, Span<float> stereo, bool add)
    {
        if (right.Length < left.Length || stereo.Length < 2 * left.Length)
        {
            throw new ArgumentException("Both channels and the block must hold the same frames.", nameof(stereo));
        }

        if (add)
        {
            for (var i = 0; i < left.Length; i++)
            {
                stereo[2 * i] += left[i] * gainLeft;
                stereo[2 * i + 1] += right[i] * gainRight;
            }
        }
        else
        {
            for (var i = 0; i < left.Length; i++)
            {
                stereo[2 * i] = left[i] * gainLeft;
                stereo[2 * i + 1] = right[i] * gainRight;
            }
        }
    }

    /// <summary>
    /// Limits to −1…1 for the output: a sum of loud sources may exceed full scale, and a device
    /// or a 16-bit file must never see NaN or infinity (those become silence).
    /// </summary>
    public static void ClipToFullScale(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            samples[i] = s > 1f ? 1f : s >= -1f ? s : s < -1f ? -1f : 0f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Load(ref float start, int offset) =>
        Unsafe.ReadUnaligned<Vector<float>>(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref start, offset)));
}
