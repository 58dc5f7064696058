using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding.Aac;
using Vantora.Radio.Streaming.Decoding.Flac;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Streaming.Decoding.Ogg;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// The play time of the audio that has arrived in a cache, from the stream's own timing (MP3 and
/// ADTS frame headers, FLAC frame numbers, Ogg granule positions) without decoding, so a start can wait for seconds of audio at
/// any bitrate. Reads from the cache's start, behind a leading tag; one thread.
/// </summary>
internal sealed class CachedAudioTime(MemoryCacheStream cache)
{
    private byte[]? head;
    private IFrameWalk? frames;
    private Func<long>? countedFrames;
    private int lookBehind;
    private long placedFrames;
    private int rate;
    private OggPageClock? ogg;
    private bool unknown;

    // The least an early start holds: the decoder takes a whole Ogg page (about 4 KiB, half a second
    // at a low bitrate) at a time, an MP3 or AAC frame is a few hundred bytes.
    private const int MIN_START_BYTES_OGG = 24 * 1024;
    private const int MIN_START_BYTES_FRAMES = 16 * 1024;

    // "fLaC", the STREAMINFO block's header, then its body.
    private const int FLAC_STREAMINFO_AT = 8;

    /// <summary>Bytes an early start should hold at least, so the lead behind what the decoder has taken stays above a low water.</summary>
    public int MinimumStartBytes => ogg != null ? MIN_START_BYTES_OGG : MIN_START_BYTES_FRAMES;

    /// <summary>Seconds of audio cached so far; null while the format is not known yet or is one it cannot time.</summary>
    public double? Seconds()
    {
        if (frames != null)
        {
            // Null while the frames there are not all cached: the count stays where it was.
            placedFrames = frames.SamplesBefore(Math.Max(0, cache.Length - lookBehind)) ?? placedFrames;
            return (double)(countedFrames?.Invoke() ?? placedFrames) / rate;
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

        var data = head.AsSpan(0, available);
        if (data.StartsWith("fLaC"u8))
        {
            return FlacInfo(data) is { } info ? Start(new FlacFrameWalk(cache, start), null, info.SampleRate, FlacFrameHeader.MaxLength) : null;
        }

        var adts = AdtsSync.FindConfirmedFrame(data, null, out var frame, out _);
        if (adts >= 0)
        {
            var walk = new AdtsFrameWalk(cache, start + adts);
            return Start(walk, () => walk.Samples, frame.SampleRate);
        }

        var offset = Mp3Sync.FindAudioStart(data, out var header);
        if (offset < 0)
        {
            unknown = available == Mp3Sync.SEARCH_LIMIT;
            return null;
        }

        var mp3 = new Mp3FrameWalk(cache, start + offset, header);
        return Start(mp3, () => mp3.Samples, header.SampleRate);
    }

    // A walk that counts every frame header it has read is read by that count; a FLAC walk, which
    // needs a header's length past a position to place it, by the frame starts it has placed.
    private double? Start(IFrameWalk walk, Func<long>? counted, int sampleRate, int behind = 0)
    {
        (frames, countedFrames, rate, lookBehind) = (walk, counted, sampleRate, behind);
        head = null;
        return Seconds();
    }

    private static FlacStreamInfo? FlacInfo(ReadOnlySpan<byte> data) =>
        data.Length >= FLAC_STREAMINFO_AT + FlacStreamInfo.Length && (data[4] & 0x7F) == 0 ? FlacStreamInfo.Parse(data[FLAC_STREAMINFO_AT..]) : null;
}
