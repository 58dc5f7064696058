using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Streaming.Decoding.Ogg;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// The play time of the audio that has arrived in a cache, from the stream's own timing (MP3 frame
/// headers, Ogg granule positions) without decoding, so a start can wait for seconds of audio at
/// any bitrate. Reads from the cache's start, behind a leading tag; one thread.
/// </summary>
internal sealed class CachedAudioTime(MemoryCacheStream cache)
{
    private byte[]? head;
    private Mp3FrameWalk? mp3;
    private int mp3Rate;
    private OggPageClock? ogg;
    private bool unknown;

    // The least an early start holds: the decoder takes a whole Ogg page (about 4 KiB, half a second
    // at a low bitrate) at a time, an MP3 frame is a few hundred bytes.
    private const int MIN_START_BYTES_OGG = 24 * 1024;
    private const int MIN_START_BYTES_MP3 = 16 * 1024;

    /// <summary>Bytes an early start should hold at least, so the lead behind what the decoder has taken stays above a low water.</summary>
    public int MinimumStartBytes => ogg != null ? MIN_START_BYTES_OGG : MIN_START_BYTES_MP3;

    /// <summary>Seconds of audio cached so far; null while the format is not known yet or is one it cannot time.</summary>
    public double? Seconds()
    {
        if (mp3 != null)
        {
            mp3.SamplesBefore(cache.Length);
            return (double)mp3.Samples / mp3Rate;
        }

        if (ogg != null)
        {
            return ogg.Seconds;
        }

        return unknown ? null : Recognise();
    }

    private double? Recognise()
    {
        long start = LeadingTag.Length(cache, 0);
        var available = (int)Math.Min(cache.Length - start, Mp3Sync.SEARCH_LIMIT);
        if (available < 4)
        {
            return null;
        }

        head ??= new byte[Mp3Sync.SEARCH_LIMIT];
        available = cache.ReadAt(start, head, 0, available);
        if (head.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            ogg = new OggPageClock(cache, start);
            head = null;
            return ogg.Seconds;
        }

        var offset = Mp3Sync.FindAudioStart(head.AsSpan(0, available), out var header);
        if (offset < 0)
        {
            unknown = available == Mp3Sync.SEARCH_LIMIT;
            return null;
        }

        mp3 = new Mp3FrameWalk(cache, start + offset, header);
        mp3Rate = header.SampleRate;
        head = null;
        return Seconds();
    }
}
