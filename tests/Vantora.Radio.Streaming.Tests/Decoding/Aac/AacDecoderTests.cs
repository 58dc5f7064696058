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
}
