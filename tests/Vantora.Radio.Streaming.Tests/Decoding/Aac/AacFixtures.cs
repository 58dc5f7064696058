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

    /// <summary>Where each ADTS frame of <paramref name="data"/> starts, walking the lengths from the first byte.</summary>
    public static List<int> FrameStarts(byte[] data)
    {
        var starts = new List<int>();
        for (var at = 0; at + 7 <= data.Length; at += ((data[at + 3] & 3) << 11) | (data[at + 4] << 3) | (data[at + 5] >> 5))
        {
            starts.Add(at);
        }

        return starts;
    }

    /// <summary>
    /// An ADTS frame around <paramref name="blocks"/> (raw data blocks, each ending on a byte):
    /// AAC-LC at <paramref name="rateIndex"/>, <paramref name="channelConfiguration"/>; with a CRC,
    /// the check words are zeros (the decoder confirms frames by the headers after them).
    /// </summary>
    public static byte[] Frame(int rateIndex, int channelConfiguration, bool crc, params byte[][] blocks)
    {
        var extra = blocks.Length > 1 ? blocks.Length - 1 : 0;
        var checkBytes = crc ? 2 + 2 * extra + (extra > 0 ? 2 * blocks.Length : 0) : 0;
        var length = 7 + checkBytes + blocks.Sum(b => b.Length);
        var header = new BitWriter()
            .Write(0xFFF, 12).Write(0, 1).Write(0, 2).Write(crc ? 0 : 1, 1)
            .Write(1, 2).Write(rateIndex, 4).Write(0, 1).Write(channelConfiguration, 3).Write(0, 4)
            .Write(length, 13).Write(0x7FF, 11).Write(extra, 2)
            .ToArray();
        var frame = new List<byte>(header);
        if (crc)
        {
            // Positions of the later blocks (not used by the decoder), then the header's CRC.
            frame.AddRange(new byte[2 * extra + 2]);
        }

        foreach (var block in blocks)
        {
            frame.AddRange(block);
            if (crc && extra > 0)
            {
                frame.AddRange(new byte[2]);
            }
        }

        return [.. frame];
    }

    /// <summary>Writes a single channel element with nothing coded: a frame of silence.</summary>
    public static BitWriter SilentChannel(this BitWriter writer) =>
        writer.Write(0, 3).Write(0, 4).Write(100, 8)
            .Write(0, 1).Write(0, 2).Write(0, 1).Write(0, 6).Write(0, 1)
            .Write(0, 3);
}
