/*
 * Checks the start position ReceivedAudioSink gives each song, by feeding it metadata and audio
 * directly and taking the songs back from the ReceivedAudio both share. With firstTitlePlaysNow
 * the first song starts at -1; otherwise it starts at the end of what the cache holds.
 */
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Reading;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Reading;

public class ReceivedAudioSinkTests
{
    [Fact]
    public void TheFirstTitlePlaysNowAndALaterOneStartsWhereTheCacheEndsThen()
    {
        using var cache = new MemoryCacheStream(256 * 1024, 256 * 1024);
        var received = new ReceivedAudio(cache);
        var sink = new ReceivedAudioSink(received, firstTitlePlaysNow: true);
        var audio = new byte[16000];

        sink.ReadMetadata("StreamTitle='A - B';\0\0\0"u8);
        Assert.True(received.TryTakeSong(out var first));
        Assert.False(received.TryTakeSong(out _));
        // Ten blocks of 16,000 bytes give the 160,000 expected below, and stay under the cache's
        // 262,144.
        for (var i = 0; i < 10; i++)
        {
            sink.WriteAudio(audio, 0, audio.Length);
        }

        sink.ReadMetadata("StreamTitle='C - D';"u8);
        Assert.True(received.TryTakeSong(out var second));

        Assert.Equal(("A - B", -1L), (first.Title, first.StartsAt));
        Assert.Equal(("C - D", 160_000L), (second.Title, second.StartsAt));
        Assert.Equal("StreamTitle='C - D';", second.Record);
    }

    [Fact]
    public void AfterAReconnectTheFirstTitleWaitsForTheCacheToo()
    {
        using var cache = new MemoryCacheStream(64 * 1024, 64 * 1024);
        // Audio already cached before the sink exists, so the title must start at 5000 rather than
        // -1.
        cache.Write(new byte[5000], 0, 5000);
        var received = new ReceivedAudio(cache);
        var sink = new ReceivedAudioSink(received, firstTitlePlaysNow: false);

        sink.ReadMetadata("StreamTitle='A - B';"u8);

        Assert.True(received.TryTakeSong(out var song));
        Assert.Equal(5000L, song.StartsAt);
    }
}
