namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// The inverse modified discrete cosine transform of one window: <c>M</c> lines to <c>2M</c>
/// samples, x[n] = 2/(2M) Σ X[k] cos(π/M (n + n0)(k + ½)) with n0 = (M + 1)/2. It is computed as a
/// type-IV cosine transform of size M, folded out to 2M samples, and that transform as a complex
/// FFT of M/2 points between two twiddles.
/// </summary>
internal sealed class Imdct
{
    private readonly int size;
    private readonly float scale;
    private readonly float[] twiddleCos;
    private readonly float[] twiddleSin;
    private readonly float[] real;
    private readonly float[] imaginary;
    private readonly float[] folded;
    private readonly ComplexFft fft;

    /// <param name="size">Lines per window: 1024 or 128.</param>
    public Imdct(int size)
    {
        this.size = size;
        scale = 2f / (2 * size);
        var half = size / 2;
        twiddleCos = new float[half];
        twiddleSin = new float[half];
        for (var k = 0; k < half; k++)
        {
            var angle = Math.PI * (8 * k + 1) / (8.0 * size);
            twiddleCos[k] = (float)Math.Cos(angle);
            twiddleSin[k] = (float)Math.Sin(angle);
        }

        real = new float[half];
        imaginary = new float[half];
        folded = new float[size];
        fft = new ComplexFft(half);
    }

    /// <summary>Transforms <paramref name="lines"/> (M of them) into <paramref name="samples"/> (2M).</summary>
    public void Transform(ReadOnlySpan<float> lines, Span<float> samples)
    {
        var m = size;
        var half = m / 2;
        for (var k = 0; k < half; k++)
        {
            // (X[2k] + i X[M−1−2k]) · e^(−iθk)
            var a = lines[2 * k];
            var b = lines[m - 1 - 2 * k];
            var c = twiddleCos[k];
            var s = twiddleSin[k];
            real[k] = a * c + b * s;
            imaginary[k] = b * c - a * s;
        }

        fft.Forward(real, imaginary);
        for (var j = 0; j < half; j++)
        {
            var c = twiddleCos[j] * scale;
            var s = twiddleSin[j] * scale;
            folded[2 * j] = real[j] * c + imaginary[j] * s;
            folded[m - 1 - 2 * j] = real[j] * s - imaginary[j] * c;
        }

        // The type-IV output u repeats with odd symmetry: x[n] = u[n + M/2], then −u mirrored, then −u.
        folded.AsSpan(half, half).CopyTo(samples);
        for (var n = half; n < 3 * half; n++)
        {
            samples[n] = -folded[3 * half - 1 - n];
        }

        for (var n = 3 * half; n < 2 * m; n++)
        {
            samples[n] = -folded[n - 3 * half];
        }
    }
}
