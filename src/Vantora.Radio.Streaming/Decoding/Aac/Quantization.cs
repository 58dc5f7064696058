namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>The inverse quantiser: |q|^(4/3) with its sign, times 2^((sf − 100)/4).</summary>
internal static class Quantization
{
    private const int SCALE_OFFSET = 100;

    private static readonly float[] Powers = BuildPowers();
    private static readonly float[] Gains = BuildGains();

    public static float Expand(int quantized) =>
        quantized >= 0 ? Powers[quantized] : -Powers[-quantized];

    /// <summary>The gain of a band with scale factor <paramref name="scaleFactor"/> (0 to 255).</summary>
    public static float Gain(int scaleFactor) => Gains[scaleFactor];

    private static float[] BuildPowers()
    {
        var table = new float[8192];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = (float)Math.Pow(i, 4.0 / 3.0);
        }

        return table;
    }

    private static float[] BuildGains()
    {
        var table = new float[256];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = (float)Math.Pow(2, 0.25 * (i - SCALE_OFFSET));
        }

        return table;
    }
}
