namespace Vantora.Engine.Audio;

/// <summary>
/// A Kaiser-windowed sinc low-pass kept as a polyphase table: row p holds the taps for an output
/// point p/<see cref="Phases"/> of an input step past a sample. Rows are interpolated linearly,
/// so any fractional position gets its own filter. The tables are built once per process and
/// only read afterwards, from any thread.
/// </summary>
internal sealed class ResampleKernel
{
    public const int Phases = 256;

    /// <summary>Taps per side at a rate ratio up to 1; wider kernels scale it with the ratio.</summary>
    private const int BaseHalfTaps = 24;

    /// <summary>Cut-off as a fraction of the input rate: 0.45 keeps 0…19.8 kHz of a 44.1 kHz clip.</summary>
    private const double BaseCutoff = 0.45;

    /// <summary>Kaiser β: about 80 dB of stop-band attenuation.</summary>
    private const double KaiserBeta = 8.0;

    /// <summary>Rate ratios (input frames per output frame) each kernel serves up to.</summary>
    private static readonly double[] Ratios = [1.0, 1.125, 1.25, 1.5, 1.75, 2.0, 2.5, 3.0, 4.0, 5.0, 6.0];

    private static readonly ResampleKernel[] Kernels = Ratios.Select(r => new ResampleKernel(r)).ToArray();

    private ResampleKernel(double ratio)
    {
        // Past a ratio of 1 the output's Nyquist limit is below the input's, so the cut-off
        // moves down with the ratio and the kernel widens to keep the same transition.
        ratioLimit = ratio;
        var cutoff = BaseCutoff / ratio;
        halfTaps = RoundUp((int)Math.Ceiling(BaseHalfTaps * ratio), 8);
        taps = 2 * halfTaps;
        table = new float[(Phases + 1) * taps];
        var window = halfTaps;
        var i0Beta = BesselI0(KaiserBeta);
        for (var p = 0; p <= Phases; p++)
        {
            var fraction = (double)p / Phases;
            var row = table.AsSpan(p * taps, taps);
            var sum = 0.0;
            for (var j = 0; j < taps; j++)
            {
                // Tap j multiplies input sample (n - halfTaps + 1 + j); t is its distance from
                // the output point n + fraction.
                var t = j - halfTaps + 1 - fraction;
                var x = 2 * cutoff * t;
                var sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var w = t / window;
                var kaiser = Math.Abs(w) >= 1 ? 0.0 : BesselI0(KaiserBeta * Math.Sqrt(1 - w * w)) / i0Beta;
                var value = 2 * cutoff * sinc * kaiser;
                row[j] = (float)value;
                sum += value;
            }

            // Exact unity gain at DC for every phase, so a constant never ripples.
            for (var j = 0; j < taps; j++)
            {
                row[j] = (float)(row[j] / sum);
            }
        }
    }

    /// <summary>The largest ratio this kernel serves.</summary>
    public double ratioLimit { get; }

    /// <summary>Taps on each side of the output point.</summary>
    public int halfTaps { get; }

    public int taps { get; }

    /// <summary>(<see cref="Phases"/> + 1) rows of <see cref="taps"/> coefficients.</summary>
    public float[] table { get; }

    /// <summary>The widest kernel's half width: history a voice keeps whatever its pitch.</summary>
    public static int MaxHalfTaps => Kernels[^1].halfTaps;

    /// <summary>The narrowest kernel that keeps a ratio's output free of aliasing (the widest beyond 6).</summary>
    public static ResampleKernel For(double ratio)
    {
        foreach (var kernel in Kernels)
        {
            if (ratio <= kernel.ratioLimit)
            {
                return kernel;
            }
        }

        return Kernels[^1];
    }

    private static int RoundUp(int value, int multiple) => (value + multiple - 1) / multiple * multiple;

    private static double BesselI0(double x)
    {
        var sum = 1.0;
        var term = 1.0;
        var half = x / 2;
        for (var k = 1; k < 50; k++)
        {
            term *= half / k;
            var squared = term * term;
            sum += squared;
            if (squared < sum * 1e-17)
            {
                break;
            }
        }

        return sum;
    }
}
