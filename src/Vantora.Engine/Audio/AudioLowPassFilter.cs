namespace Vantora.Engine.Audio;

/// <summary>Lets frequencies below <see cref="AudioPassFilter.cutoffFrequency"/> through and lowers those above (12 dB per octave).</summary>
public sealed class AudioLowPassFilter : AudioPassFilter
{
    /// <summary>Resonance at the corner, 1 (flat) … 10.</summary>
    public float lowpassResonanceQ
    {
        get => resonance;
        set => resonance = value;
    }

    private protected override bool isHighPass => false;
}
