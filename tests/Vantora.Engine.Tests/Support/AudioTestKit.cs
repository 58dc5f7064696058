using System.Numerics;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;

namespace Vantora.Engine.Tests.Audio;

/// <summary>An output that never runs by itself: the test calls the mixer on its own thread.</summary>
internal sealed class DrivenOutput(int sampleRate = 48000) : IAudioOutput
{
    public AudioMixer? mixer { get; private set; }

    public string name => "driven by the test";

    public int sampleRate { get; } = sampleRate;

    public void Start(AudioMixer mixer) => this.mixer = mixer;

    public void Stop() => mixer = null;

    /// <summary>Mixes <paramref name="frames"/> frames and returns them interleaved.</summary>
    public float[] Render(int frames)
    {
        var output = new float[frames * AudioMixer.Channels];
        mixer!.Mix(output);
        return output;
    }
}

/// <summary>A streamed sine of its own rate and channel count; counts the reader's calls.</summary>
internal sealed class SineStream(double frequency, int sampleRate, int channels = 2, float amplitude = 0.5f)
{
    private long frame;
    private int calls;

    public int Calls => Volatile.Read(ref calls);

    public int LastLength { get; private set; }

    public AudioClip CreateClip(int lengthSamples = int.MaxValue) =>
        AudioClip.Create("sine " + frequency, lengthSamples, channels, sampleRate, true, Read);

    public void Read(float[] data)
    {
        Interlocked.Increment(ref calls);
        LastLength = data.Length;
        for (var i = 0; i < data.Length; i += channels, frame++)
        {
            var value = amplitude * (float)Math.Sin(2 * Math.PI * frequency * frame / sampleRate);
            for (var c = 0; c < channels; c++)
            {
                data[i + c] = value;
            }
        }
    }
}

/// <summary>A streamed sum of sines (0.3 each) at 48 kHz stereo.</summary>
internal sealed class ToneStream(params double[] frequencies)
{
    private long frame;

    public AudioClip CreateClip() => AudioClip.Create("tones", int.MaxValue, 2, 48000, true, Read);

    private void Read(float[] data)
    {
        for (var i = 0; i < data.Length; i += 2, frame++)
        {
            var value = 0.0;
            foreach (var f in frequencies)
            {
                value += 0.3 * Math.Sin(2 * Math.PI * f * frame / 48000);
            }

            data[i] = data[i + 1] = (float)value;
        }
    }
}

internal static class AudioTestKit
{
    /// <summary>A mono 48 kHz clip of one second, silent but for a full-scale click at frame 1000.</summary>
    public static AudioClip Click()
    {
        var clip = AudioClip.Create("click", 48000, 1, 48000, false);
        var data = new float[48000];
        data[1000] = 1f;
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>The largest magnitude in a range of samples.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>The amplitude of a sine at <paramref name="frequency"/>, from a <see cref="Spectrum"/> of that size.</summary>
    public static double AmplitudeAt(double[] spectrum, double frequency, int sampleRate, int size = 16384)
    {
        var centre = (int)Math.Round(frequency * size / sampleRate);
        var level = 0.0;
        for (var b = Math.Max(0, centre - 3); b <= Math.Min(spectrum.Length - 1, centre + 3); b++)
        {
            level = Math.Max(level, spectrum[b]);
        }

        return level * 2 / (0.35875 * size);
    }

    public static double Db(double amplitude, double reference) => 20 * Math.Log10(amplitude / reference);

    /// <summary>A live object with a source that plays <paramref name="clip"/>.</summary>
    public static AudioSource PlaySource(AudioClip clip, string name = "speaker")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        return source;
    }

    /// <summary>One channel of interleaved stereo.</summary>
    public static float[] Channel(float[] stereo, int channel, int skipFrames = 0)
    {
        var frames = stereo.Length / 2 - skipFrames;
        var result = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            result[f] = stereo[(skipFrames + f) * 2 + channel];
        }

        return result;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    /// <summary>Amplitude spectrum (Blackman–Harris window, power-of-two length) of the signal's last samples.</summary>
    public static double[] Spectrum(float[] signal, int size = 16384)
    {
        var buffer = new Complex[size];
        var offset = signal.Length - size;
        for (var i = 0; i < size; i++)
        {
            var x = 2 * Math.PI * i / (size - 1);
            var window = 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x);
            buffer[i] = new Complex(signal[offset + i] * window, 0);
        }

        FftSharp.FFT.Forward(buffer);
        return buffer.Take(size / 2).Select(c => c.Magnitude).ToArray();
    }

    public static double FrequencyOf(int bin, int sampleRate, int size = 16384) => (double)bin * sampleRate / size;

    public static int PeakBin(double[] spectrum) => Array.IndexOf(spectrum, spectrum.Max());

    /// <summary>Level of a frequency relative to the spectrum's peak, in dB (the strongest bin within ±3 bins).</summary>
    public static double LevelAt(double[] spectrum, double frequency, int sampleRate, int size = 16384)
    {
        var centre = (int)Math.Round(frequency * size / sampleRate);
        var level = 0.0;
        for (var b = Math.Max(0, centre - 3); b <= Math.Min(spectrum.Length - 1, centre + 3); b++)
        {
            level = Math.Max(level, spectrum[b]);
        }

        return 20 * Math.Log10(level / spectrum.Max());
    }

    /// <summary>The strongest component away from <paramref name="frequency"/>, in dB below the peak.</summary>
    public static double StrongestSpurDb(double[] spectrum, double frequency, int sampleRate, int size = 16384)
    {
        var centre = (int)Math.Round(frequency * size / sampleRate);
        var peak = spectrum.Max();
        var spur = 0.0;
        for (var b = 2; b < spectrum.Length; b++)
        {
            if (Math.Abs(b - centre) > 12)
            {
                spur = Math.Max(spur, spectrum[b]);
            }
        }

        return 20 * Math.Log10(spur / peak);
    }
}
