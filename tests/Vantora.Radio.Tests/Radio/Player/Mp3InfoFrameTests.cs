/*
 * Checks that Mp3InfoFrame finds the header frame an encoder puts before the audio, and shows why
 * it matters when songs follow each other in one stream. The last test decodes two joined songs
 * with and without the first header frame and compares playing times.
 */
using NLayer;
using Vantora.Radio;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Xunit;

namespace Vantora.Radio.Tests.Player;

public class Mp3InfoFrameTests
{
    [Theory]
    [InlineData("song-a.mp3", 417)]
    [InlineData("sine440-48k.mp3", 384)]
    [InlineData("sine440-22k.mp3", 208)]
    public void TheEncodersHeaderFrameIsFoundWithItsLength(string fixture, int expected)
    {
        var bytes = File.ReadAllBytes(PlayerRig.Fixture(fixture));

        Assert.Equal(expected, Mp3InfoFrame.LengthAt(bytes));
        Assert.Equal(0xFF, bytes[expected]); // the first audio frame follows
        Assert.Equal(0, Mp3InfoFrame.LengthAt(bytes.AsSpan(expected)));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0xFF, 0xFB })]
    [InlineData(new byte[] { 0x49, 0x44, 0x33, 0x04 })]
    public void AnythingElseIsNoHeaderFrame(byte[] start)
    {
        // Short inputs are padded with zeros to the full head length, so their content decides and
        // not their size.
        var head = new byte[Mp3InfoFrame.HEAD_LENGTH];
        start.CopyTo(head, 0);

        Assert.Equal(0, Mp3InfoFrame.LengthAt(head));
    }

    [Fact]
    public void WithoutItsFirstHeaderFrameTheDecoderPlaysSongsBackToBack()
    {
        var a = WithoutTag(File.ReadAllBytes(PlayerRig.Fixture("song-a.mp3")));
        var b = WithoutTag(File.ReadAllBytes(PlayerRig.Fixture("song-b.mp3")));
        byte[] twoSongs = [.. a, .. b];

        // With the first header frame in place, decoding ends after about 6 seconds, one song's
        // length; without it both songs play.
        Assert.Equal(6.0, Seconds(twoSongs), 1);
        Assert.InRange(Seconds(twoSongs[Mp3InfoFrame.LengthAt(twoSongs)..]), 11.9, 12.2); // the second header frame decodes as silence
    }

    /// <summary>
    /// Drops a 128-byte trailer that begins with "TAG", so it does not end up between the joined
    /// songs. Files must have at least 128 bytes.
    /// </summary>
    private static byte[] WithoutTag(byte[] file) => file[^128..^125].AsSpan().SequenceEqual("TAG"u8) ? file[..^128] : file;

    private static double Seconds(byte[] stream)
    {
        using var decoder = new MpegFile(new MemoryStream(stream));
        var block = new float[4096];
        long samples = 0;
        int n;
        while ((n = decoder.ReadSamples(block, 0, block.Length)) > 0)
        {
            samples += n;
        }

        // The count covers both channels, so the division by 2 holds for stereo fixtures only.
        return samples / (2.0 * decoder.SampleRate);
    }
}
