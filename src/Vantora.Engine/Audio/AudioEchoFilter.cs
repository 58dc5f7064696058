namespace Vantora.Engine.Audio;

/// <summary>Repeats the sound after <see cref="delay"/> milliseconds, each repeat <see cref="decayRatio"/> as loud as the one before.</summary>
public sealed class AudioEchoFilter : AudioFilter
{
    private const float MaxDelayMs = 5000f;

    private float delaySetting = 500f;
    private float decaySetting = 0.5f;
    private float wetSetting = 1f;
    private float drySetting = 1f;

    // Written on the main thread by Allocate, before the rate is published; then audio thread only.
    private float[] line = [];
    private int frames;
    private int write;

    /// <summary>Time between repeats in milliseconds, 10…5000.</summary>
    public float delay
    {
        get => Volatile.Read(ref delaySetting);
        set => Volatile.Write(ref delaySetting, float.IsNaN(value) ? 500f : Math.Clamp(value, 10f, MaxDelayMs));
    }

    /// <summary>Loudness of each repeat against the one before, 0…1.</summary>
    public float decayRatio
    {
        get => Volatile.Read(ref decaySetting);
        set => Volatile.Write(ref decaySetting, float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Level of the repeats in the output, 0…1.</summary>
    public float wetMix
    {
        get => Volatile.Read(ref wetSetting);
        set => Volatile.Write(ref wetSetting, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Level of the original sound in the output, 0…1.</summary>
    public float dryMix
    {
        get => Volatile.Read(ref drySetting);
        set => Volatile.Write(ref drySetting, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
    }

    /// <inheritdoc />
    protected override void Allocate(int sampleRate)
    {
        frames = (int)(MaxDelayMs / 1000f * sampleRate) + 1;
        line = new float[frames * 2];
        write = 0;
    }

    /// <inheritdoc />
    protected override void ClearState()
    {
        Array.Clear(line);
        write = 0;
    }

    /// <inheritdoc />
    protected override void Process(Span<float> stereo, int sampleRate)
    {
        var delayFrames = Math.Clamp((int)(delay / 1000f * sampleRate), 1, frames - 1);
        var decay = decayRatio;
        var wet = wetMix;
        var dry = dryMix;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            var read = write - delayFrames;
            if (read < 0)
            {
                read += frames;
            }

            var echoLeft = line[read * 2];
            var echoRight = line[read * 2 + 1];
            var left = stereo[i];
            var right = stereo[i + 1];
            line[write * 2] = left + echoLeft * decay;
            line[write * 2 + 1] = right + echoRight * decay;
            stereo[i] = left * dry + echoLeft * wet;
            stereo[i + 1] = right * dry + echoRight * wet;
            if (++write == frames)
            {
                write = 0;
            }
        }
    }
}
