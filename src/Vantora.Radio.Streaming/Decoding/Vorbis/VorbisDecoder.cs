using System.Buffers.Binary;
using NVorbis;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Vorbis;

/// <summary>
/// Ogg Vorbis behind the decoder contract, across the songs of a chained stream: each song of an
/// Ogg radio stream is a new logical stream, at whose end NVorbis returns nothing as at the end of
/// the data. A fresh reader then continues where the last one stopped (NVorbis's own stream
/// switching keeps every past stream, about 700 KB a song), and its comments name the song. As for
/// MP3, the reader may take more bytes only while the cache holds well ahead, or once the input has
/// ended; short of that it reads out what the pages it took still hold (their granules tell).
/// Called on one thread at a time.
/// </summary>
internal sealed class VorbisDecoder : IAudioDecoder
{
    // More than a few Ogg pages: a reader is never handed a page that is still arriving.
    private const int READ_AHEAD = 8 * 1024;
    private const int PAGE_HEADER = 27;

    private readonly MemoryCacheStream cache;
    private readonly Func<bool> inputEnded;
    // One page header and its segment table, read to learn the granule of each page the reader took.
    private readonly byte[] pageHead = new byte[PAGE_HEADER + 255];
    private VorbisReader reader;
    private InBandSong? song;
    private long framesOut;

    // The pages the reader took up to here were looked at; the granule the last of them ends at, and the first audio page's.
    private long pagesSeen;
    private long takenGranule;
    private long firstGranule;
    // A song read from its first page counts its samples from 0, as its granules do; one joined midway does so only from its second page on.
    private bool fromSongStart;

    /// <param name="cache">The audio bytes, its read position at the first page of a logical stream.</param>
    /// <param name="inputEnded">Whether the cache will get no more bytes.</param>
    public VorbisDecoder(MemoryCacheStream cache, Func<bool> inputEnded)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(inputEnded);
        this.cache = cache;
        this.inputEnded = inputEnded;
        pagesSeen = cache.Position;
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
        if (CachedAhead < READ_AHEAD && !inputEnded())
        {
            // The bytes ahead may be a page still arriving, but the pages taken may hold seconds (a large
            // page of a low-rate stream): those are read out, and the reader asks for no more bytes.
            count = (int)Math.Min(count, HeldFrames * Channels);
        }

        if (count <= 0)
        {
            return 0;
        }

        var n = reader.ReadSamples(destination[..count]);
        if (n == 0 && CachedAhead > 0)
        {
            n = NextSong(destination[..count]);
        }

        NotePagesTaken();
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

    // What the pages taken hold beyond what was read out; 0 while that is not known.
    private long HeldFrames => takenGranule > 0 && (fromSongStart || reader.SamplePosition >= firstGranule)
        ? Math.Max(0, takenGranule - reader.SamplePosition)
        : 0;

    // Follows the pages the reader took since the last look: the reader takes whole pages, so the cache's position ends one.
    private void NotePagesTaken()
    {
        var end = cache.Position;
        while (pagesSeen < end)
        {
            if (end - pagesSeen < PAGE_HEADER || cache.ReadAt(pagesSeen, pageHead, 0, PAGE_HEADER) < PAGE_HEADER || !pageHead.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                // Bytes that are no page (damage): what the reader holds is not known.
                takenGranule = 0;
                pagesSeen = end;
                return;
            }

            int segments = pageHead[PAGE_HEADER - 1];
            cache.ReadAt(pagesSeen + PAGE_HEADER, pageHead, PAGE_HEADER, segments);
            var size = PAGE_HEADER + segments;
            foreach (var lacing in pageHead.AsSpan(PAGE_HEADER, segments))
            {
                size += lacing;
            }

            pagesSeen += size;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(pageHead.AsSpan(6));
            if (granule > 0)
            {
                takenGranule = granule;
                firstGranule = firstGranule > 0 ? firstGranule : granule;
            }
        }
    }

    private VorbisReader Open() => new(new CacheReadView(cache), closeOnDispose: false);

    // The next song starts a read of its own, so a read never mixes two songs' rates or channels.
    private int NextSong(Span<float> destination)
    {
        NotePagesTaken();
        (takenGranule, firstGranule, fromSongStart) = (0, 0, true);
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
