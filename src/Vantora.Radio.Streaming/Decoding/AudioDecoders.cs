using Microsoft.Extensions.Logging;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding.Aac;
using Vantora.Radio.Streaming.Decoding.Flac;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Streaming.Decoding.Opus;
using Vantora.Radio.Streaming.Decoding.Vorbis;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// The one place that makes a decoder for a format over the stream cache. Each decoder it returns
/// already knows its rate and channels, so the caller can size its output before the first read.
/// Called on the thread that will decode, once the cache holds the buffer.
/// </summary>
public static class AudioDecoders
{
    /// <summary>
    /// A decoder of <paramref name="format"/> reading <paramref name="cache"/> from its read position
    /// (moved to the first confirmed frame for MP3); null with the reason a listener is told when the
    /// cache holds no such audio. <paramref name="start"/> is where its audio starts in the cache,
    /// before the decoder read anything, and for MP3 the confirmed frame format.
    /// </summary>
    /// <param name="format">The format the stream was decided to be.</param>
    /// <param name="cache">The stream cache, holding at least the buffer.</param>
    /// <param name="inputEnded">Whether the cache will get no more bytes.</param>
    /// <param name="log">Where a decoder reports damage it skipped.</param>
    /// <param name="start">Where the decoder's audio starts in the cache, and MP3's confirmed frame format.</param>
    /// <param name="failure">The sentence a listener is told when no decoder could be made; null otherwise.</param>
    public static IAudioDecoder? Open(AudioFormat format, MemoryCacheStream cache, Func<bool> inputEnded, ILogger log,
        out DecoderStart start, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(inputEnded);
        ArgumentNullException.ThrowIfNull(log);
        start = new DecoderStart(cache.Position, default);
        failure = null;
        switch (format)
        {
            case AudioFormat.OGG:
                return Kept(new VorbisDecoder(cache, inputEnded));

            case AudioFormat.OPUS or AudioFormat.FLAC or AudioFormat.OGG_FLAC or AudioFormat.AAC:
                var managed = OpenManaged(format, cache, out failure);
                return managed == null ? null : Kept(managed);

            default:
                var head = new byte[(int)Math.Min(cache.Length - cache.Position, Mp3Sync.SEARCH_LIMIT)];
                cache.ReadAt(cache.Position, head, 0, head.Length);
                var offset = Mp3Sync.FindAudioStart(head, out var mp3);
                if (offset < 0)
                {
                    failure = NoAudio("MP3", head.Length);
                    return null;
                }

                cache.Position += offset;
                start = new DecoderStart(cache.Position, mp3);
                return Kept(new Mp3Decoder(cache, mp3, inputEnded, log));
        }
    }

    /// <summary>
    /// The count that turns a cache position into the sample where it is heard, for formats whose
    /// titles come from the cache (ICY) and whose frames can be counted there: MP3, AAC and native FLAC. Null for
    /// the others, whose titles are placed when the decoder has read up to them.
    /// </summary>
    public static IFrameWalk? Walk(AudioFormat format, MemoryCacheStream cache, DecoderStart start)
    {
        ArgumentNullException.ThrowIfNull(cache);
        return format switch
        {
            AudioFormat.MP3 => new Mp3FrameWalk(cache, start.Position, start.Mp3),
            AudioFormat.AAC => new AdtsFrameWalk(cache, start.Position),
            AudioFormat.FLAC => new FlacFrameWalk(cache, start.Position),
            _ => null,
        };
    }

    /// <summary>The name a listener knows the format by ("Ogg Vorbis", "FLAC", "AAC").</summary>
    public static string CodecName(AudioFormat format) => format switch
    {
        AudioFormat.OGG => "Ogg Vorbis",
        AudioFormat.OPUS => "Opus",
        AudioFormat.FLAC => "FLAC",
        AudioFormat.OGG_FLAC => "Ogg FLAC",
        AudioFormat.AAC => "AAC",
        _ => "MP3",
    };

    // The stream keeps its first layout; one of more channels than a downmix knows is left as it comes.
    private static IAudioDecoder Kept(IAudioDecoder decoder) =>
        decoder.Channels <= ChannelMap.MaxChannels ? new LayoutKeepingDecoder(decoder) : decoder;

    private static IAudioDecoder? OpenManaged(AudioFormat format, MemoryCacheStream cache, out string? failure)
    {
        var available = cache.Length - cache.Position;
        var decoder = CreateManaged(format, new CacheReadView(cache));
        var started = new FormatFirstDecoder(decoder);
        if (started.SampleRate > 0 && started.Channels > 0)
        {
            failure = null;
            return started;
        }

        failure = (decoder as FlacDecoder)?.Failure ?? (decoder as OggFlacDecoder)?.Failure ?? (decoder as OggOpusDecoder)?.Failure;
        failure = failure == null ? NoAudio(CodecName(format), available) : failure + " Please choose another station.";
        started.Dispose();
        return null;
    }

    /// <summary>Our own decoder of Opus, FLAC, Ogg FLAC or AAC (any other format) over <paramref name="source"/>, which it owns.</summary>
    internal static IAudioDecoder CreateManaged(AudioFormat format, Stream source) => format switch
    {
        AudioFormat.OPUS => new OggOpusDecoder(source),
        AudioFormat.FLAC => new FlacDecoder(source),
        AudioFormat.OGG_FLAC => new OggFlacDecoder(source),
        _ => new AacDecoder(source),
    };

    private static string NoAudio(string codec, long bytes) =>
        "No " + codec + " audio was found in the first " + bytes / 1024 + " KB of the stream. Please choose another station.";
}
