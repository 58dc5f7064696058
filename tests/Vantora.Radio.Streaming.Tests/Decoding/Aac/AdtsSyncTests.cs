using Vantora.Radio.Streaming.Decoding.Aac;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Aac;

public sealed class AdtsSyncTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, -1)]
    [InlineData(1, -1)]
    public void A_header_counts_once_two_more_follow_at_its_lengths(int frames, int expected)
    {
        var data = AacFixtures.Adts("song-ms-96");
        var starts = AacFixtures.FrameStarts(data);
        // Three junk bytes, then the first frames, and the next header's first byte only.
        byte[] bytes = [0xFF, 0xF1, 0x00, .. data[..(starts[frames] + 1)]];

        var found = AdtsSync.FindConfirmedFrame(bytes, null, out var header, out var settled);

        Assert.Equal(expected, found);
        // Unconfirmed for want of bytes, the candidate stays: only what comes before it may go.
        Assert.Equal(3, settled);
        Assert.True(found < 0 || header.SampleRate == 44100);
    }

    [Fact]
    public void A_header_of_another_stream_is_not_taken_for_the_one_playing()
    {
        var data = AacFixtures.Adts("song-ms-96");
        AdtsHeader.TryRead(AacFixtures.Adts("song-48k-256"), out var other);

        Assert.Equal(-1, AdtsSync.FindConfirmedFrame(data, other, out _, out var settled));
        Assert.Equal(data.Length - AdtsHeader.SIZE + 1, settled);
    }
}
