namespace Vantora.Engine.Audio;

/// <summary>Bends the waveform (a smooth wave-shaper), adding harmonics; 0 leaves the sound as it is.</summary>
public sealed class AudioDistortionFilter : AudioFilter
{
    private float levelSetting = 0.5f;

    /// <summary>Strength of the distortion, 0…1.</summary>
    public float distortionLevel
    {
        get => Volatile.Read(ref levelSetting);
        set => Volatile.Write(ref levelSetting, float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f));
    }

    /// <inheritdoc />
    protected override void ClearState()
    {
    }

    /// <inheritdoc />
    protected override void Process(Span<float> stereo, int sampleRate)
    {
        // y = (1 + k)·x / (1 + k·|x|): unity slope near full scale, steeper near zero as k grows.
        var level = Math.Min(distortionLevel, 0.99f);
        var k = 2f * level / (1f - level);
        if (k == 0f)
        {
            return;
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            var x = stereo[i];
            stereo[i] = (1f + k) * x / (1f + k * Math.Abs(x));
        }
    }
}
