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
    // An Ogg page (libvorbis fills about 4 KiB), several MP3 frames: a decode that takes a whole
    // page must not meet the end of the data.
    private const int MIN_LOW_WATER = 4 * 1024;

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

    /// <summary>
    /// The cached bytes below which playback buffers again, from the usual <paramref name="lowWater"/>
    /// and the bytes ahead of the decoder when it started (<paramref name="aheadAtStart"/>): an early
    /// start on a real-time server keeps only its start's lead, less what the decoder reads ahead (a page or
    /// two, the decode-ahead ring), so it pauses at a third of that, not at
    /// a share of a byte buffer it never held. Never below a few pages or frames, so the decoder stays
    /// clear of the end of the data.
    /// </summary>
    public int LowWater(int lowWater, long aheadAtStart) =>
        time == null ? lowWater : (int)Math.Min(lowWater, Math.Max(MIN_LOW_WATER, aheadAtStart / 3));

    /// <summary>Whether playback may start behind a leading tag of <paramref name="tag"/> bytes.</summary>
    public bool IsReached(int tag) => Progress(tag) >= 1f;
}
