/*
 * Tests HlsCacheSink, which passes HLS audio into a MemoryCacheStream and reports each song's
 * start through a callback. Offsets within the HLS audio are turned into absolute cache positions
 * by adding what the cache already held when the sink was made. The second test checks that the
 * write path allocates nothing.
 */
using Tunewell.Tests.Shared;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Hls;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Hls;

public class HlsCacheSinkTests
{
    [Fact]
    public void Audio_goes_into_the_cache_behind_what_it_held_and_songs_start_at_cache_positions()
    {
        using var cache = new MemoryCacheStream(4096, 4096);
        // These 100 bytes make the two kinds of position differ: song offsets 0 and 5000 must be
        // reported as 100 and 5100.
        cache.Write(new byte[100]);
        var songs = new List<(string, long)>();
        var sink = new HlsCacheSink(cache, (title, at) => songs.Add((title, at)));
        // Larger than the ring: written in ring-sized pieces, the newest bytes kept.
        var segment = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();

        sink.SongStarts("Artist A - Song A", 0);
        sink.WriteAudio(segment);
        sink.SongStarts("Artist B - Song B", segment.Length);

        Assert.Equal(100 + segment.Length, cache.Length);
        var tail = new byte[4096];
        cache.ReadAt(cache.Length - tail.Length, tail, 0, tail.Length);
        Assert.Equal(segment[^4096..], tail);
        Assert.Equal([("Artist A - Song A", 100L), ("Artist B - Song B", 100L + segment.Length)], songs);
    }

    [Fact]
    public void Writing_a_segment_allocates_nothing()
    {
        using var cache = new MemoryCacheStream(64 * 1024, 64 * 1024);
        var sink = new HlsCacheSink(cache, (_, _) => { });
        var chunk = new byte[1500];
        // One write before measuring keeps any first-use allocation out of the count. The 1000
        // measured writes total 1,500,000 bytes, so they lap the 64 KiB ring more than twenty
        // times.
        sink.WriteAudio(chunk);

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                sink.WriteAudio(chunk);
            }
        });

        Assert.Equal(0, allocated);
    }
}
