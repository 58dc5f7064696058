using Vantora.Radio.Streaming.Decoding.Aac;

namespace Vantora.Radio.Streaming.Tests.Decoding.Aac;

/// <summary>The ADTS fixtures made by tests/fixtures/make-aac-fixtures.sh, and ways to decode them.</summary>
internal static class AacFixtures
{
    public static byte[] Adts(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "aac", name + ".aac"));

    /// <summary>ffmpeg's decoding of the fixture, as floats at full scale ±1.</summary>
    public static float[] Reference(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "aac", name + ".s16"));
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        }

        return samples;
    }

    /// <summary>Everything the decoder gives for <paramref name="data"/>, read in blocks of <paramref name="block"/> samples.</summary>
    public static float[] DecodeAll(AacDecoder decoder, int block = 4096)
    {
        var output = new List<float>();
        var buffer = new float[block];
        int n;
        while ((n = decoder.Read(buffer)) > 0)
        {
            output.AddRange(buffer.AsSpan(0, n));
        }

        return [.. output];
    }

    /// <summary>Signal-to-noise ratio in dB of <paramref name="actual"/> against <paramref name="expected"/>, over their common length.</summary>
    public static double SnrDb(ReadOnlySpan<float> expected, ReadOnlySpan<float> actual)
    {
        var length = Math.Min(expected.Length, actual.Length);
        double signal = 0, noise = 0;
        for (var i = 0; i < length; i++)
        {
            signal += (double)expected[i] * expected[i];
            var d = (double)actual[i] - expected[i];
            noise += d * d;
        }

        return 10 * Math.Log10(signal / Math.Max(noise, 1e-30));
    }
}
