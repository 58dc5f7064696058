namespace Vantora.Engine.Audio;

/// <summary>The shared work of the low- and high-pass filters: one cookbook section, redesigned when a setting changes.</summary>
public abstract class AudioPassFilter : AudioFilter
{
    private float cutoffSetting = 5000f;
    private float resonanceSetting = 1f;

    // Audio thread only.
    private Biquad section;
    private float designedCutoff = float.NaN;
    private float designedResonance = float.NaN;
    private int designedRate;

    /// <summary>The corner frequency in Hz, 10…22000.</summary>
    public float cutoffFrequency
    {
        get => Volatile.Read(ref cutoffSetting);
        set => Volatile.Write(ref cutoffSetting, float.IsNaN(value) ? 5000f : Math.Clamp(value, 10f, 22000f));
    }

    /// <summary>How much the filter rings at the corner, 1…10; 1 is flat (no peak).</summary>
    protected float resonance
    {
        get => Volatile.Read(ref resonanceSetting);
        set => Volatile.Write(ref resonanceSetting, float.IsNaN(value) ? 1f : Math.Clamp(value, 1f, 10f));
    }

    private protected abstract bool isHighPass { get; }

    /// <inheritdoc />
    protected override void ClearState() => section.Clear();

    /// <inheritdoc />
    protected override void Process(Span<float> stereo, int sampleRate)
    {
        var cutoff = cutoffFrequency;
        var q = resonance;
        if (cutoff != designedCutoff || q != designedResonance || sampleRate != designedRate)
        {
            // Resonance 1 is the flat (Butterworth) design, Q = 1/√2.
            var designQ = q / Math.Sqrt(2);
            if (isHighPass)
            {
                section.SetHighPass(cutoff, designQ, sampleRate);
            }
            else
            {
                section.SetLowPass(cutoff, designQ, sampleRate);
            }

            designedCutoff = cutoff;
            designedResonance = q;
            designedRate = sampleRate;
        }

        section.Process(stereo);
    }
}
