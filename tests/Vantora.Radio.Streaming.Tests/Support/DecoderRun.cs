using System.Security.Cryptography;
using Vantora.Radio.Streaming.Decoding;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Support;

/// <summary>Everything a decoder gave for a whole stream: samples, format and in-band songs.</summary>
public sealed record DecoderRun(float[] Samples, int SampleRate, int Channels, List<InBandSong> Songs)
{
    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    public static byte[] Fixture(string name) => File.ReadAllBytes(FixturePath(name));

    /// <summary>
    /// Runs <paramref name="makeDecoder"/> over <paramref name="data"/> arriving in pieces, reading
    /// blocks of <paramref name="blockSamples"/>, until the bytes and the decoder are both spent.
    /// </summary>
    public static DecoderRun Decode(byte[] data, Func<Stream, IAudioDecoder> makeDecoder, int pieceSize = 3000, int blockSamples = 4096)
    {
        var source = new ArrivingStream(data, pieceSize);
        using var decoder = makeDecoder(source);
        var samples = new List<float>();
        var songs = new List<InBandSong>();
        var block = new float[blockSamples];
        int idle = 0;
        int zeroRun = 0;
        int rate = 0, channels = 0;
        while (idle < 3)
        {
            int n = decoder.Read(block);
            samples.AddRange(block.AsSpan(0, n));
            if (n > 0)
            {
                rate = decoder.SampleRate;
                channels = decoder.Channels;
                Assert.Equal(0, n % channels);
            }

            while (decoder.TryTakeSong(out var song))
            {
                songs.Add(song);
            }

            idle = n == 0 && source.Exhausted ? idle + 1 : 0;
            zeroRun = n == 0 ? zeroRun + 1 : 0;
            Assert.True(zeroRun < 10_000_000, "the decoder stopped taking the bytes that arrive");
        }

        return new DecoderRun([.. samples], rate, channels, songs);
    }

    /// <summary>The SHA-256 of the samples as little-endian signed integers of <paramref name="bits"/> bits.</summary>
    public string IntegerHash(int bits)
    {
        int width = (bits + 7) / 8;
        var bytes = new byte[Samples.Length * width];
        float scale = 1 << (bits - 1);
        for (int i = 0; i < Samples.Length; i++)
        {
            int value = (int)(Samples[i] * scale);
            for (int b = 0; b < width; b++)
            {
                bytes[(i * width) + b] = (byte)(value >> (8 * b));
            }
        }

        return Convert.ToHexStringLower(SHA256.HashData(bytes));
    }
}
