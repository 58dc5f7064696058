using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Hls;

/// <summary>
/// Takes what an <see cref="HlsReader"/> unpacks into a reader's cache, on the HLS reader's task:
/// the audio straight from the reader's span (no copy of its own), each song with the cache
/// position where it starts.
/// </summary>
/// <param name="cache">The stream's cache; its length when the reading starts is where the HLS audio begins.</param>
/// <param name="songStarts">Told each song's title and its start as a cache position.</param>
internal sealed class HlsCacheSink(MemoryCacheStream cache, Action<string, long> songStarts) : IHlsAudioSink
{
    private readonly long start = cache.Length;

    public void WriteAudio(ReadOnlySpan<byte> audio)
    {
        // A span longer than the ring is refused by it; a segment that large goes in ring-sized pieces.
        int piece = cache.Capacity;
        for (int at = 0; at < audio.Length; at += piece)
        {
            cache.Write(audio.Slice(at, Math.Min(piece, audio.Length - at)));
        }
    }

    public void SegmentStarts(HlsSegmentStart segment)
    {
        // The cache is one continuous stream: where a segment begins matters to no one after it.
    }

    public void SongStarts(string title, long position) => songStarts(title, start + position);
}
