using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// Converts one stretch of audio (a song) from one sample rate to another by band-limited
/// interpolation: a windowed sinc (Kaiser window, β 8.6, about 86 dB down outside its band) with
/// 32 zero crossings on each side at the lower of the two rates, its cut-off placed so that the
/// stop band starts at that rate's Nyquist frequency (nothing folds back; the pass band reaches
/// 83% of it, 18.3 kHz at 44.1 kHz). The filter is tabled in 256 phases and interpolated linearly
/// between them. The stretch counts as silent before and after itself: output frame k stands at
/// input frame k × in / out, and once <see cref="Finish"/> is called, N input frames have given
/// exactly ceil(N × out / in) output frames. Built at a change of rate; allocates nothing after.
/// </summary>
internal sealed class SincResampler
{
    private const int ZeroCrossings = 32;
    private const int Phases = 256;
    private const double Beta = 8.6;

    // Width of the Kaiser filter's transition band for 2 × 32 taps and β 8.6, in cycles per sample of the lower rate.
    private const double Transition = 0.085;

    private const int BlockFrames = 1024;

    private readonly int inRate;
    private readonly int outRate;
    private readonly int channels;
    private readonly int half;
    private readonly int taps;
    private readonly float[] table;
    private readonly float[] kernel;
    private readonly float[][] history;

    // Frames held in history; history position p is input frame p − half + dropped.
    private int stored;
    private long dropped;

    // Where the next output frame stands: input frame index + numerator / outRate.
    private long index;
    private long numerator;
    private long inputFrames;
    private bool finishing;

    /// <param name="inRate">The rate of what is written.</param>
    /// <param name="outRate">The rate of what is read.</param>
    /// <param name="channels">Interleaved channels of both.</param>
    public SincResampler(int inRate, int outRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(inRate, 1, nameof(inRate));
        ArgumentOutOfRangeException.ThrowIfLessThan(outRate, 1, nameof(outRate));
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1, nameof(channels));
        this.inRate = inRate;
        this.outRate = outRate;
        this.channels = channels;
        var scale = Math.Min(1.0, (double)outRate / inRate);
        half = (int)Math.Ceiling(ZeroCrossings / scale);
        taps = 2 * half;
        table = Table(half, scale * (0.5 - (Transition / 2)));
        kernel = new float[taps];
        history = new float[channels][];
        for (var c = 0; c < channels; c++)
        {
            history[c] = new float[taps + half + BlockFrames];
        }

        // Silence before the stretch's first frame.
        stored = half;
    }

    /// <summary>Whether everything owed after <see cref="Finish"/> has been read.</summary>
    public bool Finished => finishing && index >= inputFrames;

    /// <summary>Output frames that <paramref name="inputFrames"/> input frames give.</summary>
    public static long OutputFrames(long inputFrames, int inRate, int outRate) => ((inputFrames * outRate) + inRate - 1) / inRate;

    /// <summary>Takes as many frames of <paramref name="interleaved"/> as there is room for; returns the frames taken.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        Compact();
        var take = Math.Min(interleaved.Length / channels, history[0].Length - stored);
        for (var c = 0; c < channels; c++)
        {
            var line = history[c].AsSpan(stored, take);
            for (var i = 0; i < take; i++)
            {
                line[i] = interleaved[(i * channels) + c];
            }
        }

        stored += take;
        inputFrames += take;
        return take;
    }

    /// <summary>
    /// Marks the end of the stretch, once <see cref="Read"/> gave nothing more: what follows its
    /// last frame is silence, so the last outputs can be read.
    /// </summary>
    public void Finish()
    {
        Compact();
        for (var c = 0; c < channels; c++)
        {
            history[c].AsSpan(stored, half).Clear();
        }

        stored += half;
        finishing = true;
    }

    /// <summary>Writes the output frames the frames taken so far allow into <paramref name="interleaved"/>; returns the frames written.</summary>
    public int Read(Span<float> interleaved)
    {
        var room = interleaved.Length / channels;
        var produced = 0;
        while (produced < room && (finishing ? index < inputFrames : index + taps - dropped < stored))
        {
            var phase = (double)numerator * Phases / outRate;
            var row = (int)phase;
            var between = (float)(phase - row);
            Interpolate(table.AsSpan(row * taps, taps), table.AsSpan((row + 1) * taps, taps), between, kernel);

            var first = (int)(index + 1 - dropped);
            for (var c = 0; c < channels; c++)
            {
                interleaved[(produced * channels) + c] = Dot(history[c].AsSpan(first, taps), kernel);
            }

            produced++;
            numerator += inRate;
            index += numerator / outRate;
            numerator %= outRate;
        }

        return produced;
    }

    // Drops the frames that no output still to come reaches.
    private void Compact()
    {
        var unused = (int)Math.Min(stored, index + 1 - dropped);
        if (unused <= 0)
        {
            return;
        }

        foreach (var line in history)
        {
            line.AsSpan(unused, stored - unused).CopyTo(line);
        }

        stored -= unused;
        dropped += unused;
    }

    // The taps between two rows of the table, `between` of the way from the lower to the upper.
    private static void Interpolate(ReadOnlySpan<float> lower, ReadOnlySpan<float> upper, float between, Span<float> kernel)
    {
        var vl = MemoryMarshal.Cast<float, Vector<float>>(lower);
        var vu = MemoryMarshal.Cast<float, Vector<float>>(upper);
        var vk = MemoryMarshal.Cast<float, Vector<float>>(kernel);
        var weight = new Vector<float>(between);
        for (var i = 0; i < vl.Length; i++)
        {
            vk[i] = vl[i] + (weight * (vu[i] - vl[i]));
        }

        for (var m = vl.Length * Vector<float>.Count; m < lower.Length; m++)
        {
            kernel[m] = lower[m] + (between * (upper[m] - lower[m]));
        }
    }

    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var wide = Vector<float>.Zero;
        var va = MemoryMarshal.Cast<float, Vector<float>>(a);
        var vb = MemoryMarshal.Cast<float, Vector<float>>(b);
        for (var i = 0; i < va.Length; i++)
        {
            wide += va[i] * vb[i];
        }

        var sum = Vector.Sum(wide);
        for (var i = va.Length * Vector<float>.Count; i < a.Length; i++)
        {
            sum += a[i] * b[i];
        }

        return sum;
    }

    // Row p holds the taps for an output standing p / Phases of a frame after input frame i:
    // tap m weighs input frame i − half + 1 + m. One more row (a whole frame on) closes the interpolation.
    private static float[] Table(int half, double cutoff)
    {
        var taps = 2 * half;
        var rows = new float[(Phases + 1) * taps];
        var norm = BesselI0(Beta);
        for (var p = 0; p <= Phases; p++)
        {
            var row = rows.AsSpan(p * taps, taps);
            double sum = 0;
            for (var m = 0; m < taps; m++)
            {
                var u = m - half + 1 - ((double)p / Phases);
                var x = 2 * cutoff * u;
                var sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var w = u / half;
                var window = Math.Abs(w) >= 1 ? 0 : BesselI0(Beta * Math.Sqrt(1 - (w * w))) / norm;
                var tap = 2 * cutoff * sinc * window;
                row[m] = (float)tap;
                sum += tap;
            }

            // Unity gain at every phase, so a constant stays constant.
            for (var m = 0; m < taps; m++)
            {
                row[m] = (float)(row[m] / sum);
            }
        }

        return rows;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, quarter = x * x / 4;
        for (var k = 1; term > 1e-12 * sum; k++)
        {
            term *= quarter / (k * k);
            sum += term;
        }

        return sum;
    }
}
