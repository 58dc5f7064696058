using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantora.Engine.Audio;

/// <summary>Vectorised inner loops of the mixer; they allocate nothing.</summary>
internal static class SampleMath
{
    /// <summary>Sum of a[i]·b[i]; both spans have the same length.</summary>
    public static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var width = Vector<float>.Count;
        var i = 0;
        var acc = Vector<float>.Zero;
        if (a.Length >= width)
        {
            var va = MemoryMarshal.Cast<float, Vector<float>>(a);
            var vb = MemoryMarshal.Cast<float, Vector<float>>(b[..a.Length]);
            for (var k = 0; k < va.Length; k++)
            {
                acc += va[k] * vb[k];
            }

            i = va.Length * width;
        }

        var sum = Vector.Sum(acc);
        for (; i < a.Length; i++)
        {
            sum += a[i] * b[i];
        }

        return sum;
    }

    /// <summary>into[i] = a[i] + t·(b[i] − a[i]).</summary>
    public static void Lerp(ReadOnlySpan<float> a, ReadOnlySpan<float> b, float t, Span<float> into)
    {
        var width = Vector<float>.Count;
        var i = 0;
        if (a.Length >= width)
        {
            var va = MemoryMarshal.Cast<float, Vector<float>>(a);
            var vb = MemoryMarshal.Cast<float, Vector<float>>(b[..a.Length]);
            var vo = MemoryMarshal.Cast<float, Vector<float>>(into[..a.Length]);
            var vt = new Vector<float>(t);
            for (var k = 0; k < va.Length; k++)
            {
                vo[k] = va[k] + vt * (vb[k] - va[k]);
            }

            i = va.Length * width;
        }

        for (; i < a.Length; i++)
        {
            into[i] = a[i] + t * (b[i] - a[i]);
        }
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
}
