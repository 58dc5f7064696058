namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>The scale-factor code and the spectral codebooks, built once for every decoder.</summary>
internal static class AacCodebooks
{
    public static readonly AacCodebook ScaleFactor = new(AacCodewords.ScaleFactor);

    /// <summary>Spectral codebooks 1 to 11 at their numbers (index 0 is unused).</summary>
    public static readonly AacCodebook[] Spectral =
    [
        null!,
        new(AacCodewords.Quads1), new(AacCodewords.Quads2), new(AacCodewords.Quads3), new(AacCodewords.Quads4),
        new(AacCodewords.Pairs5), new(AacCodewords.Pairs6), new(AacCodewords.Pairs7), new(AacCodewords.Pairs8),
        new(AacCodewords.Pairs9), new(AacCodewords.Pairs10), new(AacCodewords.Pairs11),
    ];
}
