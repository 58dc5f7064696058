/*
 * Tests how StreamFormat.Decide settles a stream's audio format from three inputs: the first
 * bytes, the media type the station sends and the format it is listed under. Recognised bytes win,
 * then the media type, then the listed format, and MP3 is the answer when none of them helps.
 * Bytes of a known but unplayable container give null and put the codec's name in the out
 * parameter. Head supplies fixture bytes for the first theory; the others build their input in
 * memory.
 */
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests.Decoding;

public class StreamFormatTests
{
    /// <summary>
    /// Returns at most 64 KiB starting at skip, less when the file ends sooner; skip must not lie
    /// beyond the end of the file, or the range throws.
    /// </summary>
    private static byte[] Head(string fixture, int skip)
    {
        var bytes = File.ReadAllBytes(Fixture(fixture));
        return bytes[skip..Math.Min(bytes.Length, skip + (64 * 1024))];
    }

    public static TheoryData<string, int, AudioFormat> Bytes() => new()
    {
        { "song-a.mp3", 0, AudioFormat.MP3 },
        { "song-a.ogg", 0, AudioFormat.OGG },
        { "song-a.opus", 0, AudioFormat.OPUS },
        { "song-a.oga", 0, AudioFormat.OGG_FLAC },
        { "song-a.flac", 0, AudioFormat.FLAC },
        { "aac/song-ms-96.aac", 0, AudioFormat.AAC },
        // A burst starts inside a frame.
        { "aac/song-ms-96.aac", 333, AudioFormat.AAC },
    };

    [Theory]
    [MemberData(nameof(Bytes))]
    public void The_first_bytes_name_the_format_whatever_the_station_says(string fixture, int skip, AudioFormat format)
    {
        // Media type and listed format both claim MP3 here, so a row expecting another format
        // passes only if the bytes overrule both.
        Assert.Equal(format, StreamFormat.Decide(Head(fixture, skip), "audio/mpeg", AudioFormat.MP3, out var unsupported));
        Assert.Empty(unsupported);
    }

    [Theory]
    [InlineData("audio/ogg; codecs=opus", AudioFormat.OPUS)]
    [InlineData("audio/opus", AudioFormat.OPUS)]
    [InlineData("audio/ogg;codecs=flac", AudioFormat.OGG_FLAC)]
    [InlineData("application/ogg", AudioFormat.OGG)]
    [InlineData("audio/flac", AudioFormat.FLAC)]
    [InlineData("audio/x-flac", AudioFormat.FLAC)]
    [InlineData("audio/aac", AudioFormat.AAC)]
    [InlineData("audio/aacp", AudioFormat.AAC)]
    [InlineData("audio/x-aac", AudioFormat.AAC)]
    [InlineData("Audio/MPEG", AudioFormat.MP3)]
    [InlineData("application/octet-stream", AudioFormat.OPUS)]
    [InlineData(null, AudioFormat.OPUS)]
    public void Bytes_that_say_nothing_leave_it_to_the_media_type_then_to_the_listed_format(string? contentType, AudioFormat format)
    {
        // All-zero bytes match no format. The listed format is OPUS, so a row expecting something
        // else shows the media type being used, while octet-stream and null fall through to OPUS.
        // "Audio/MPEG" shows that letter case does not matter.
        Assert.Equal(format, StreamFormat.Decide(new byte[4096], contentType, AudioFormat.OPUS, out var unsupported));
        Assert.Empty(unsupported);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "WAV")]
    [InlineData(new byte[] { 0, 0, 0, 0x20, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'M', (byte)'4', (byte)'A', (byte)' ' }, "MP4")]
    public void A_format_that_cannot_be_played_is_refused_by_name(byte[] head, string codec)
    {
        // The media type and the listed format both offer AAC, yet neither may rescue bytes
        // recognised as unplayable.
        Assert.Null(StreamFormat.Decide(head, "audio/aac", AudioFormat.AAC, out var unsupported));
        Assert.Equal(codec, unsupported);
    }

    [Fact]
    public void An_unlisted_station_whose_bytes_say_nothing_is_played_as_mp3() =>
        Assert.Equal(AudioFormat.MP3, StreamFormat.Decide(new byte[16], null, AudioFormat.UNKNOWN, out _));
}
