namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// The two window shapes of the filterbank, sine (shape 0) and Kaiser–Bessel derived (shape 1),
/// as rising halves and falling halves for the long (2048) and short (256) windows.
/// </summary>
internal static class AacWindows
{
    // Kaiser alphas the shapes are defined with: 4 for long windows, 6 for short ones.
    private const double LONG_ALPHA = 4;
    private const double SHORT_ALPHA = 6;

    public static readonly float[][] LongRise = [SineRise(2048), KaiserRise(2048, LONG_ALPHA)];
    public static readonly float[][] LongFall = [Reversed(LongRise[0]), Reversed(LongRise[1])];
    public static readonly float[][] ShortRise = [SineRise(256), KaiserRise(256, SHORT_ALPHA)];
    public static readonly float[][] ShortFall = [Reversed(ShortRise[0]), Reversed(ShortRise[1])];

    private static float[] SineRise(int length)
    {
        var half = new float[length / 2];
        for (var n = 0; n < half.Length; n++)
        {
            half[n] = (float)Math.Sin(Math.PI / length * (n + 0.5));
        }

        return half;
    }

    // The square root of the running sum of a Kaiser kernel of N/2 + 1 points, over its total.
    private static float[] KaiserRise(int length, double alpha)
    {
        var quarter = length / 4.0;
        var kernel = new double[length / 2 + 1];
        for (var n = 0; n < kernel.Length; n++)
        {
            var x = (n - quarter) / quarter;
            kernel[n] = BesselI0(Math.PI * alpha * Math.Sqrt(1 - x * x));
        }

        var total = kernel.Sum();
        var half = new float[length / 2];
        var running = 0.0;
        for (var n = 0; n < half.Length; n++)
        {
            running += kernel[n];
            half[n] = (float)Math.Sqrt(running / total);
        }

        return half;
    }

    private static double BesselI0(double x)
    {
        var sum = 1.0;
        var term = 1.0;
        for (var k = 1; k < 50; k++)
        {
            var factor = x / (2 * k);
            term *= factor * factor;
            sum += term;
            if (term < sum * 1e-17)
            {
                break;
            }
        }

        return sum;
    }

    private static float[] Reversed(float[] rise)
    {
        var fall = (float[])rise.Clone();
        Array.Reverse(fall);
        return fall;
    }
}
