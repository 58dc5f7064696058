using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;

namespace Vantora.Radio.Streaming.Playing;

/// <summary>
/// When a start has buffered enough: the byte buffer full, or, with a start after seconds, that
/// much audio time cached (and a few pages' or frames' worth of bytes), whichever comes first (a low bitrate fills seconds long before bytes, a
/// burst fills both at once). The cache goes on filling to its size while it plays. One thread.
/// </summary>
internal sealed class StartThreshold
{
    private readonly MemoryCacheStream cache;
    private readonly int bufferBytes;
    private readonly double startAfterSeconds;
    private readonly CachedAudioTime? time;

    /// <param name="cache">The cache the station's audio arrives in.</param>
    /// <param name="bufferBytes">Bytes that start playback whatever their play time.</param>
    /// <param name="startAfterSeconds">Seconds of audio that start playback; 0 waits for the byte buffer alone.</param>
    public StartThreshold(MemoryCacheStream cache, int bufferBytes, double startAfterSeconds)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferBytes, 1, nameof(bufferBytes));
        if (!(startAfterSeconds >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(startAfterSeconds), startAfterSeconds, "Must be 0 or more.");
        }

        this.cache = cache;
        this.bufferBytes = bufferBytes;
        this.startAfterSeconds = startAfterSeconds;
        time = startAfterSeconds > 0 ? new CachedAudioTime(cache) : null;
    }

    /// <summary>How far the start has buffered behind a leading tag of <paramref name="tag"/> bytes, 1 when it may start.</summary>
    public float Progress(int tag)
    {
        var bytes = (double)cache.Length / (bufferBytes + tag);
        var seconds = time?.Seconds() is { } cached ? Math.Min(cached / startAfterSeconds, (double)cache.Length / (time.MinimumStartBytes + tag)) : 0;
        return (float)Math.Min(1, Math.Max(bytes, seconds));
    }

    /// <summary>Whether playback may start behind a leading tag of <paramref name="tag"/> bytes.</summary>
    public bool IsReached(int tag) => Progress(tag) >= 1f;
}
