namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>The codebook numbers a section may carry, with the special meanings above the spectral ones.</summary>
internal static class BandType
{
    public const int ZERO = 0;
    public const int ESCAPE = 11;
    public const int RESERVED = 12;
    public const int NOISE = 13;
    public const int INTENSITY_OUT_OF_PHASE = 14;
    public const int INTENSITY_IN_PHASE = 15;

    public static bool IsIntensity(int type) => type >= INTENSITY_OUT_OF_PHASE;

    /// <summary>Whether the band's lines come from a spectral codebook.</summary>
    public static bool IsSpectral(int type) => type is > ZERO and <= ESCAPE;
}
