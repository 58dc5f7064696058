/*
 * Checks what AudioProbe.Of reports about the head of a stream: codec, rate, channels, songs and
 * the high-efficiency flag, or a failure text. The input is a fixture cut to 48 KiB, AAC frames
 * built bit by bit, or a bare WAV header.
 */
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Tests.Decoding.Aac;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests.Decoding;

public class AudioProbeTests
{
    [Theory]
    [InlineData("song-a.opus", "Opus", 48000, 2, "Artist A - Song A")]
    [InlineData("song-a.oga", "Ogg FLAC", 44100, 2, "Artist A - Song A")]
    [InlineData("song-a.flac", "FLAC", 44100, 2, null)]
    [InlineData("aac/song-24k-mono-48.aac", "AAC", 24000, 1, null)]
    [InlineData("song-a.mp3", "MP3", 44100, 2, null)]
    public void The_first_bytes_name_their_codec_rate_channels_and_in_band_song(string file, string codec, int rate, int channels, string? song)
    {
        var bytes = File.ReadAllBytes(Fixture(file));
        var head = bytes.AsSpan(0, Math.Min(bytes.Length, 48 * 1024));

        // Each row declares audio/mpeg, so the Opus, FLAC and AAC rows pass only if the bytes
        // outweigh the declared type.
        var audio = AudioProbe.Of(head, "audio/mpeg");

        Assert.Null(audio.Failure);
        Assert.Equal((codec, rate, channels, false), (audio.Codec, audio.SampleRate, audio.Channels, audio.HighEfficiency));
        Assert.Equal(song == null ? [] : [song], audio.Songs);
    }

    [Fact]
    public void Aac_that_carries_sbr_data_says_so()
    {
        var stream = new List<byte>();
        for (var i = 0; i < 6; i++)
        {
            // An SBR fill element before a silent channel: an HE-AAC stream's core.
            var block = new BitWriter().Write(6, 3).Write(2, 4).Write(13, 4).Write(0, 12).SilentChannel().Write(7, 3).AlignToByte().ToArray();
            // Rate index 6 is 24 kHz, so the assertion below expects the core's own rate even when
            // SBR is found.
            stream.AddRange(AacFixtures.Frame(rateIndex: 6, channelConfiguration: 1, crc: false, block));
        }

        var audio = AudioProbe.Of(stream.ToArray(), "audio/aacp");

        Assert.Equal(("AAC", 24000, true), (audio.Codec, audio.SampleRate, audio.HighEfficiency));
    }

    [Fact]
    public void Bytes_that_cannot_be_played_are_named()
    {
        // The two tags leave bytes 4 to 7, the RIFF size field, at zero, as is all that follows
        // them.
        var wave = new byte[4096];
        "RIFF"u8.CopyTo(wave);
        "WAVEfmt "u8.CopyTo(wave.AsSpan(8));

        Assert.Equal("The station sends WAV audio, which cannot be played.", AudioProbe.Of(wave, "audio/wav").Failure);
    }
}
