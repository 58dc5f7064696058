namespace Vantora.Engine.Audio;

/// <summary>
/// Window functions for <see cref="AudioSpectrum.GetSpectrumData"/>: each trades frequency
/// sharpness (Rectangular) against leakage of strong tones into far bins (Blackman–Harris).
/// </summary>
public enum FFTWindow
{
    /// <summary>No window: sharpest peaks, most leakage.</summary>
    Rectangular,
    /// <summary>A triangular window.</summary>
    Triangle,
    /// <summary>The Hamming window.</summary>
    Hamming,
    /// <summary>The Hann window.</summary>
    Hanning,
    /// <summary>The Blackman window.</summary>
    Blackman,
    /// <summary>The Blackman–Harris window: least leakage, widest peaks.</summary>
    BlackmanHarris,
}
