namespace Vantora.Engine.Audio;

/// <summary>
/// Thickens the sound with three copies of it, each delayed by about <see cref="delay"/> ms and
/// swept slowly back and forth (<see cref="rate"/>, <see cref="depth"/>), as if several players
/// played the same part.
/// </summary>
public sealed class AudioChorusFilter : AudioFilter
{
    private const int Voices = 3;
    private const float MaxDelayMs = 100f;

    private float drySetting = 0.5f;
    private float wetSetting = 0.5f;
    private float delaySetting = 40f;
    private float rateSetting = 0.8f;
    private float depthSetting = 0.03f;

    // Written on the main thread by Allocate, before the rate is published; then audio thread only.
    private float[] line = [];
    private int frames;
    private int write;
    private double sweepPhase;

    /// <summary>Level of the original sound, 0…1.</summary>
    public float dryMix
    {
        get => Volatile.Read(ref drySetting);
        set => Volatile.Write(ref drySetting, float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Level of the delayed copies together, 0…1.</summary>
    public float wetMix
    {
        get => Volatile.Read(ref wetSetting);
        set => Volatile.Write(ref wetSetting, float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Mean delay of the copies in milliseconds, 0.1…100.</summary>
    public float delay
    {
        get => Volatile.Read(ref delaySetting);
        set => Volatile.Write(ref delaySetting, float.IsNaN(value) ? 40f : Math.Clamp(value, 0.1f, MaxDelayMs));
    }

    /// <summary>Sweeps per second, 0…20.</summary>
    public float rate
    {
        get => Volatile.Read(ref rateSetting);
        set => Volatile.Write(ref rateSetting, float.IsNaN(value) ? 0.8f : Math.Clamp(value, 0f, 20f));
    }

    /// <summary>How far the delay sweeps, as a fraction of <see cref="delay"/>, 0…1.</summary>
    public float depth
    {
        get => Volatile.Read(ref depthSetting);
        set => Volatile.Write(ref depthSetting, float.IsNaN(value) ? 0.03f : Math.Clamp(value, 0f, 1f));
    }

    /// <inheritdoc />
    protected override void Allocate(int sampleRate)
    {
        // The longest delay swept to its far end, plus the interpolation's next frame.
        frames = (int)(2 * MaxDelayMs / 1000f * sampleRate) + 2;
        line = new float[frames * 2];
        write = 0;
    }

    /// <inheritdoc />
    protected override void ClearState()
    {
        Array.Clear(line);
        write = 0;
        sweepPhase = 0;
    }

    /// <inheritdoc />
    protected override void Process(Span<float> stereo, int sampleRate)
    {
        var dry = dryMix;
        var wetPerVoice = wetMix / Voices;
        var meanDelay = delay / 1000.0 * sampleRate;
        var sweep = meanDelay * depth;
        var phaseStep = 2 * Math.PI * rate / sampleRate;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            var left = stereo[i];
            var right = stereo[i + 1];
            line[write * 2] = left;
            line[write * 2 + 1] = right;
            var wetLeft = 0f;
            var wetRight = 0f;
            for (var v = 0; v < Voices; v++)
            {
                // Voices sweep a third of a turn apart; the right channel a quarter turn behind
                // the left, which widens the image.
                var voicePhase = sweepPhase + v * (2 * Math.PI / Voices);
                wetLeft += Tap(meanDelay + sweep * Math.Sin(voicePhase), 0);
                wetRight += Tap(meanDelay + sweep * Math.Sin(voicePhase + Math.PI / 2), 1);
            }

            stereo[i] = left * dry + wetLeft * wetPerVoice;
            stereo[i + 1] = right * dry + wetRight * wetPerVoice;
            if (++write == frames)
            {
                write = 0;
            }

            sweepPhase += phaseStep;
            if (sweepPhase > 2 * Math.PI)
            {
                sweepPhase -= 2 * Math.PI;
            }
        }
    }

    /// <summary>The line's sample <paramref name="delayFrames"/> (fractional) frames back, linearly interpolated.</summary>
    private float Tap(double delayFrames, int channel)
    {
        var back = Math.Clamp(delayFrames, 1, frames - 2);
        var whole = (int)back;
        var fraction = (float)(back - whole);
        var newer = write - whole;
        if (newer < 0)
        {
            newer += frames;
        }

        var older = newer == 0 ? frames - 1 : newer - 1;
        var a = line[newer * 2 + channel];
        var b = line[older * 2 + channel];
        return a + (b - a) * fraction;
    }
}
