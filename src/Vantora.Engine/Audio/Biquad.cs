namespace Vantora.Engine.Audio;

/// <summary>
/// A second-order filter section for interleaved stereo (the common cookbook low- and high-pass
/// designs), with its own memory per channel. Audio thread only.
/// </summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float xl1, xl2, yl1, yl2, xr1, xr2, yr1, yr2;

    public void SetLowPass(double cutoff, double q, int sampleRate) => Set(cutoff, q, sampleRate, highPass: false);

    public void SetHighPass(double cutoff, double q, int sampleRate) => Set(cutoff, q, sampleRate, highPass: true);

    public void Clear() => xl1 = xl2 = yl1 = yl2 = xr1 = xr2 = yr1 = yr2 = 0f;

    public void Process(Span<float> stereo)
    {
        for (var i = 0; i < stereo.Length; i += 2)
        {
            var l = stereo[i];
            var yl = b0 * l + b1 * xl1 + b2 * xl2 - a1 * yl1 - a2 * yl2;
            xl2 = xl1;
            xl1 = l;
            yl2 = yl1;
            yl1 = yl;
            stereo[i] = yl;

            var r = stereo[i + 1];
            var yr = b0 * r + b1 * xr1 + b2 * xr2 - a1 * yr1 - a2 * yr2;
            xr2 = xr1;
            xr1 = r;
            yr2 = yr1;
            yr1 = yr;
            stereo[i + 1] = yr;
        }

        // Decaying memories can sink into denormals, which are very slow on some processors.
        if (Math.Abs(yl1) < 1e-20f && Math.Abs(yr1) < 1e-20f)
        {
            yl1 = yl2 = yr1 = yr2 = 0f;
        }
    }

    private void Set(double cutoff, double q, int sampleRate, bool highPass)
    {
        var w = 2 * Math.PI * Math.Clamp(cutoff, 10, 0.45 * sampleRate) / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * Math.Max(q, 0.1));
        var a0 = 1 + alpha;
        var side = highPass ? (1 + cos) / 2 : (1 - cos) / 2;
        b0 = (float)(side / a0);
        b1 = (float)((highPass ? -(1 + cos) : 1 - cos) / a0);
        b2 = b0;
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }
}
