namespace Vantora.Engine.Audio;

/// <summary>Lets frequencies above <see cref="AudioPassFilter.cutoffFrequency"/> through and lowers those below (12 dB per octave).</summary>
public sealed class AudioHighPassFilter : AudioPassFilter
{
    /// <summary>Resonance at the corner, 1 (flat) … 10.</summary>
    public float highpassResonanceQ
    {
        get => resonance;
        set => resonance = value;
    }

    private protected override bool isHighPass => true;
}
