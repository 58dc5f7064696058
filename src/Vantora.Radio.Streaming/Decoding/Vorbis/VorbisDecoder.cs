using NVorbis;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Vorbis;

/// <summary>
/// Ogg Vorbis behind the decoder contract, across the songs of a chained stream: each song of an
/// Ogg radio stream is a new logical stream, at whose end NVorbis returns nothing as at the end of
/// the data. A fresh reader then continues where the last one stopped (NVorbis's own stream
/// switching keeps every past stream, about 700 KB a song), and its comments name the song. As for
/// MP3, the decoder is only called while the cache holds well ahead, or once the input has ended.
/// Called on one thread at a time.
/// </summary>
internal sealed class VorbisDecoder : IAudioDecoder
{
    // More than a few Ogg pages: a reader is never handed a page that is still arriving.
    internal const int READ_AHEAD = 8 * 1024;

    private readonly MemoryCacheStream cache;
    private readonly Func<bool> inputEnded;
    private VorbisReader reader;
    private InBandSong? song;
    private long framesOut;

    /// <param name="cache">The audio bytes, its read position at the first page of a logical stream.</param>
    /// <param name="inputEnded">Whether the cache will get no more bytes.</param>
    public VorbisDecoder(MemoryCacheStream cache, Func<bool> inputEnded)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(inputEnded);
        this.cache = cache;
        this.inputEnded = inputEnded;
        reader = Open();
        SampleRate = reader.SampleRate;
        Channels = reader.Channels;
        song = Song(reader, 0);
    }

    /// <summary>The rate of what the last read gave: the current song's.</summary>
    public int SampleRate { get; private set; }

    /// <summary>The channels of what the last read gave: the current song's.</summary>
    public int Channels { get; private set; }

    public int Read(Span<float> destination)
    {
        var count = destination.Length - destination.Length % Channels;
        if (count == 0 || (CachedAhead < READ_AHEAD && !inputEnded()))
        {
            return 0;
        }

        var n = reader.ReadSamples(destination[..count]);
        if (n == 0 && CachedAhead > 0)
        {
            n = NextSong(destination[..count]);
        }

        framesOut += n / Channels;
        return n;
    }

    public bool TryTakeSong(out InBandSong next)
    {
        next = song.GetValueOrDefault();
        song = null;
        return next != default;
    }

    public void Dispose() => reader.Dispose();

    private long CachedAhead
    {
        get
        {
            lock (cache.SyncRoot)
            {
                return cache.Length - cache.Position;
            }
        }
    }

    private VorbisReader Open() => new(new CacheReadView(cache), closeOnDispose: false);

    // The next song starts a read of its own, so a read never mixes two songs' rates or channels.
    private int NextSong(Span<float> destination)
    {
        var next = Open();
        reader.Dispose();
        reader = next;
        SampleRate = next.SampleRate;
        Channels = next.Channels;
        song = Song(next, framesOut);
        return next.ReadSamples(destination[..(destination.Length - destination.Length % Channels)]);
    }

    private static InBandSong? Song(VorbisReader reader, long startFrame)
    {
        var artist = reader.Tags.Artist ?? string.Empty;
        var title = reader.Tags.Title ?? string.Empty;
        return artist.Length == 0 && title.Length == 0 ? null : new InBandSong(startFrame, artist, title);
    }
}
