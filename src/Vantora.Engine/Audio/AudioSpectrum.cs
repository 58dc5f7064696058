using System.Numerics;

namespace Vantora.Engine.Audio;

/// <summary>
/// What the speaker receives, for meters and visualisers: the newest output samples of one
/// channel and their spectrum. Read on the main thread (typically once per frame); the mixer
/// keeps the samples on the audio thread. Channel 0 is left, 1 is right.
/// </summary>
public static class AudioSpectrum
{
    private const int MinSize = 64;
    private const int MaxSize = 8192;

    // Work buffers per window and size, made on first use and reused every frame after.
    private static readonly Dictionary<(FFTWindow, int), double[]> windows = [];
    private static readonly Dictionary<int, Complex[]> transforms = [];
    private static readonly Dictionary<int, float[]> sampleBuffers = [];

    /// <summary>
    /// Fills <paramref name="samples"/> with the spectrum of the newest 2 × samples.Length output
    /// samples of <paramref name="channel"/>: bin i covers i × (rate / 2) / samples.Length Hz, and
    /// holds the amplitude of a sine at that frequency (a full-scale sine reads about 1). The
    /// length must be a power of two from 64 to 8192. Main thread.
    /// </summary>
    public static void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < MinSize || samples.Length > MaxSize || !BitOperations.IsPow2(samples.Length))
        {
            throw new ArgumentException("The spectrum's length must be a power of two from 64 to 8192.", nameof(samples));
        }

        CheckChannel(channel);
        var size = samples.Length * 2;
        var signal = Buffer(sampleBuffers, size, n => new float[n]);
        AudioSystem.mixer.history.CopyNewest(signal, channel);

        var weights = Window(window, size);
        var transform = Buffer(transforms, size, n => new Complex[n]);
        var weightSum = 0.0;
        for (var i = 0; i < size; i++)
        {
            transform[i] = new Complex(signal[i] * weights[i], 0);
            weightSum += weights[i];
        }

        FftSharp.FFT.Forward(transform.AsSpan());
        var scale = 2 / weightSum;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(transform[i].Magnitude * scale);
        }
    }

    /// <summary>Fills <paramref name="samples"/> with the newest output samples of <paramref name="channel"/>, oldest first (at most 16384). Main thread.</summary>
    public static void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckChannel(channel);
        AudioSystem.mixer.history.CopyNewest(samples, channel);
    }

    private static void CheckChannel(int channel)
    {
        if (channel is < 0 or >= AudioMixer.Channels)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), "The output has channels 0 (left) and 1 (right).");
        }
    }

    private static T Buffer<T>(Dictionary<int, T> cache, int size, Func<int, T> make)
    {
        if (!cache.TryGetValue(size, out var buffer))
        {
            buffer = make(size);
            cache[size] = buffer;
        }

        return buffer;
    }

    private static double[] Window(FFTWindow window, int size)
    {
        if (!windows.TryGetValue((window, size), out var weights))
        {
            weights = window switch
            {
                FFTWindow.Rectangular => new FftSharp.Windows.Rectangular().Create(size),
                FFTWindow.Triangle => new FftSharp.Windows.Bartlett().Create(size),
                FFTWindow.Hamming => new FftSharp.Windows.Hamming().Create(size),
                FFTWindow.Hanning => new FftSharp.Windows.Hanning().Create(size),
                FFTWindow.Blackman => new FftSharp.Windows.Blackman().Create(size),
                FFTWindow.BlackmanHarris => BlackmanHarris(size),
                _ => throw new ArgumentOutOfRangeException(nameof(window)),
            };
            windows[(window, size)] = weights;
        }

        return weights;
    }

    /// <summary>The four-term Blackman–Harris window (about −92 dB side lobes), which the library lacks.</summary>
    private static double[] BlackmanHarris(int size)
    {
        var weights = new double[size];
        for (var i = 0; i < size; i++)
        {
            var x = 2 * Math.PI * i / (size - 1);
            weights[i] = 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x);
        }

        return weights;
    }
}
