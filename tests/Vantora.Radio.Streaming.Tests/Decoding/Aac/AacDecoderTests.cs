using Vantora.Radio.Streaming.Decoding.Aac;
using Xunit;
using Xunit.Abstractions;

namespace Vantora.Radio.Streaming.Tests.Decoding.Aac;

public sealed class AacDecoderTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("sine-44k-128", 44100, 2)]
    [InlineData("song-48k-256", 48000, 2)]
    [InlineData("song-32k-96", 32000, 2)]
    [InlineData("song-24k-mono-48", 24000, 1)]
    [InlineData("song-16k-64", 16000, 2)]
    [InlineData("song-8k-mono-32", 8000, 1)]
    [InlineData("song-is-64", 44100, 2)]
    [InlineData("song-ms-96", 44100, 2)]
    [InlineData("clicks-tns-128", 44100, 2)]
    [InlineData("tones-5.1-192", 48000, 2)]
    public void Fixtures_decode_as_ffmpeg_decodes_them(string name, int rate, int channels)
    {
        using var decoder = new AacDecoder(new MemoryStream(AacFixtures.Adts(name)));
        var decoded = AacFixtures.DecodeAll(decoder);
        var reference = AacFixtures.Reference(name);

        var snr = AacFixtures.SnrDb(reference, decoded);
        output.WriteLine($"{name}: {snr:F1} dB over {decoded.Length} of {reference.Length} samples");
        Assert.Equal((rate, channels), (decoder.SampleRate, decoder.Channels));
        Assert.Equal(reference.Length - 1024 * channels, decoded.Length);
        Assert.True(snr >= 70, $"{name}: {snr:F1} dB");
    }

    [Fact]
    public void Noise_bands_carry_the_level_ffmpeg_gives_them()
    {
        // Substituted noise is random, so only its level can match: compare the level of the
        // upper spectrum (a second difference, which all but removes the 300 Hz tone) block by block.
        using var decoder = new AacDecoder(new MemoryStream(AacFixtures.Adts("noise-pns-64")));
        var decoded = AacFixtures.DecodeAll(decoder);
        var reference = AacFixtures.Reference("noise-pns-64");
        var worst = 0.0;
        for (var start = 4096; start + 4096 <= decoded.Length; start += 4096)
        {
            var ours = UpperLevel(decoded.AsSpan(start, 4096));
            var theirs = UpperLevel(reference.AsSpan(start, 4096));
            worst = Math.Max(worst, Math.Abs(20 * Math.Log10(ours / theirs)));
        }

        // Measured: 0.2 dB at worst; without the noise the upper level differs by 7.5 dB.
        output.WriteLine($"worst block level difference {worst:F2} dB");
        Assert.True(worst < 1, $"{worst:F2} dB");
    }

    private static double UpperLevel(ReadOnlySpan<float> stereo)
    {
        var sum = 0.0;
        for (var i = 4; i < stereo.Length; i++)
        {
            var d = stereo[i] - 2.0 * stereo[i - 2] + stereo[i - 4];
            sum += d * d;
        }

        return Math.Sqrt(sum);
    }
}
