using NLayer;
using Vantora.Radio;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Tunewell.Tests.Shared;
using Xunit;

namespace Vantora.Radio.Tests.Player;

public sealed class Mp3SyncTests
{
    private static readonly byte[] Song = File.ReadAllBytes(PlayerRig.Fixture("song-a.mp3"));

    /// <summary>The offsets of the song's real frames, walked from its first byte (a frame header).</summary>
    private static readonly HashSet<int> FrameStarts = frameStarts(Song);

    [Fact]
    public void FromEveryOffsetIntoASongTheStartIsARealFrameAt44100Hz()
    {
        // Every start within the first three frames and then a spread over the song: about the
        // bytes a server's burst may begin at.
        var offsets = Enumerable.Range(0, 1300).Concat(Enumerable.Range(0, 200).Select(i => 1300 + i * 397));
        foreach (var offset in offsets.Where(o => o < Song.Length - 4096))
        {
            var body = Song.AsSpan(offset, Math.Min(Mp3Sync.SEARCH_LIMIT, Song.Length - offset));
            var start = Mp3Sync.FindAudioStart(body, out var header);

            Assert.True(start >= 0, "no start found at offset " + offset);
            Assert.Contains(offset + start, FrameStarts);
            Assert.Equal((44100, 2), (header.SampleRate, header.Channels));
        }
    }

    [Fact]
    public void TheDecoderStartedThereDeliversTheStationsFormat()
    {
        foreach (var offset in new[] { 1, 6, 187, 417, 5000 })
        {
            var start = Mp3Sync.FindAudioStart(Song.AsSpan(offset), out _);
            using var decoder = new MpegFile(new MemoryStream(Song, offset + start, Song.Length - offset - start, writable: false));
            var samples = new float[4608];

            Assert.Equal((44100, 2), (decoder.SampleRate, decoder.Channels));
            Assert.Equal(samples.Length, decoder.ReadSamples(samples, 0, samples.Length));
        }
    }

    [Fact]
    public void AnId3v2TagAndTheEncodersInfoFrameAreSkipped()
    {
        var tag = Id3v2Tag(2000);
        byte[] stream = [.. tag, .. Song];

        var start = Mp3Sync.FindAudioStart(stream, out var header);

        Assert.Equal(2010, Mp3Sync.Id3v2Length(stream));
        var infoLength = Mp3InfoFrame.LengthAt(Song.AsSpan(0, Mp3InfoFrame.HEAD_LENGTH));
        Assert.True(infoLength > 0, "the fixture starts with an Info frame");
        Assert.Equal(tag.Length + infoLength, start);
        Assert.Equal(44100, header.SampleRate);
    }

    [Fact]
    public void AnInfoFrameAFewFramesInIsSkippedToo()
    {
        // A body that starts in the middle of one song's last frames, before the next song's Info frame.
        var starts = FrameStarts.Order().ToList();
        Mp3FrameHeader.TryRead(Song.AsSpan(starts[^1]), out var last);
        var audioEnd = starts[^1] + last.Length;
        var tail = Song.AsSpan(starts[^4] - 100, audioEnd - starts[^4] + 100);
        byte[] stream = [.. tail, .. Song];

        var start = Mp3Sync.FindAudioStart(stream, out _);

        var infoLength = Mp3InfoFrame.LengthAt(Song.AsSpan(0, Mp3InfoFrame.HEAD_LENGTH));
        Assert.Equal(tail.Length + infoLength, start);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4000)]
    [InlineData(Mp3Sync.SEARCH_LIMIT)]
    public void BytesWithoutConfirmedFramesHaveNoStart(int length)
    {
        // Random bytes hold many 0xFF 0xFx pairs, none followed at its frame length by more.
        var noise = new byte[length];
        new Random(7).NextBytes(noise);

        Assert.Equal(-1, Mp3Sync.FindAudioStart(noise, out _));
    }

    [Fact]
    public void AFalseHeaderThatNoFrameFollowsIsPassedOver()
    {
        // A valid 48 kHz header in front of the real 44.1 kHz frames, as a burst's first bytes may hold.
        byte[] stream = [0xFF, 0xFB, 0x94, 0x64, 0x00, 0x00, .. Song.AsSpan(1000)];

        var start = Mp3Sync.FindAudioStart(stream, out var header);

        Assert.True(start > 6);
        Assert.Equal(44100, header.SampleRate);
    }

    [Fact]
    public void ResyncLooksOnlyForFramesOfTheSameFormat()
    {
        var first = Mp3Sync.FindConfirmedFrame(Song, out var header);
        var other = header with { SampleRate = 48000 };

        Assert.Equal(0, first);
        Assert.Equal(-1, Mp3Sync.FindConfirmedFrame(Song, out _, other));
    }

    /// <summary>An ID3v2.4 tag with a body of <paramref name="size"/> bytes (zeros: padding).</summary>
    public static byte[] Id3v2Tag(int size) => Id3v2.Tag(size);

    private static HashSet<int> frameStarts(byte[] data)
    {
        var starts = new HashSet<int>();
        var position = Mp3Sync.FindConfirmedFrame(data, out _);
        while (position >= 0 && Mp3FrameHeader.TryRead(data.AsSpan(position), out var frame))
        {
            starts.Add(position);
            position += frame.Length;
        }

        return starts;
    }
}
