namespace Vantora.Engine.Audio;

/// <summary>
/// Window functions for <see cref="AudioSpectrum.GetSpectrumData"/>: each trades frequency
/// sharpness (Rectangular) against leakage of strong tones into far bins (Blackman–Harris).
/// </summary>
public enum FFTWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
