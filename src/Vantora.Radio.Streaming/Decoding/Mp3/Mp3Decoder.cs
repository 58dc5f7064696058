using Microsoft.Extensions.Logging;
using NLayer;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Mp3;

/// <summary>
/// MP3 behind the decoder contract: NLayer over a forward-only view of the cache, started at a
/// confirmed frame. NLayer takes a read that returns nothing for the end of the data, so it is only
/// called while the cache holds well more than it reads at once, or once the input has ended. Where
/// it fails or runs dry with data still ahead the stream is damaged there, and a new decoder starts
/// at the next confirmed frame of the same format. NLayer reads one format per decoder: where a
/// stream's frames change rate or channel mode (the next song), the view it reads ends, and a new
/// decoder starts on the next song, whose rate and channels the reads then give. Called on one thread at a time.
/// </summary>
internal sealed class Mp3Decoder : IAudioDecoder
{
    // NLayer reads the cache in chunks of about 3.7 KB; twice that keeps it clear of the end of what has arrived.
    private const int READ_AHEAD = 8 * 1024;

    private readonly MemoryCacheStream cache;
    private readonly Func<bool> inputEnded;
    private readonly ILogger log;
    private readonly Mp3SongSeam seam;
    private Mp3FrameHeader format;
    private SongView view;
    private MpegFile decoder;
    private float[] scratch = [];
    private byte[]? syncBuffer;

    /// <param name="cache">The audio bytes, its read position at a confirmed frame of <paramref name="format"/>.</param>
    /// <param name="format">The confirmed frame format: rate, channels, and what a resync must find again.</param>
    /// <param name="inputEnded">Whether the cache will get no more bytes.</param>
    /// <param name="log">Where a skipped damage is reported.</param>
    public Mp3Decoder(MemoryCacheStream cache, Mp3FrameHeader format, Func<bool> inputEnded, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(inputEnded);
        ArgumentNullException.ThrowIfNull(log);
        this.cache = cache;
        this.format = format;
        this.inputEnded = inputEnded;
        this.log = log;
        seam = new Mp3SongSeam(cache, cache.Position, format);
        seam.Walk(inputEnded());
        view = new SongView(cache) { End = seam.Next?.End ?? long.MaxValue };
        decoder = new MpegFile(view);
    }

    /// <summary>The rate of the current song's frames: what the last read gave.</summary>
    public int SampleRate => format.SampleRate;

    /// <summary>The channels of the current song's frames: what the last read gave.</summary>
    public int Channels => format.Channels;

    public int Read(Span<float> destination)
    {
        if (destination.Length < format.Channels || (CachedAhead < READ_AHEAD && !inputEnded()))
        {
            return 0;
        }

        seam.Walk(inputEnded());
        view.End = seam.Next?.End ?? long.MaxValue;
        var n = ReadDecoder(destination);
        if (n <= 0 && cache.Position >= view.End)
        {
            NextSong();
            n = ReadDecoder(destination);
        }
        else if (n <= 0 && Resync())
        {
            n = ReadDecoder(destination);
        }

        n = Math.Max(0, n);
        scratch.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>MP3 names no songs inside the audio.</summary>
    public bool TryTakeSong(out InBandSong song)
    {
        song = default;
        return false;
    }

    public void Dispose() => decoder.Dispose();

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

    private int ReadDecoder(Span<float> destination)
    {
        var count = destination.Length - destination.Length % format.Channels;
        if (scratch.Length < count)
        {
            scratch = new float[count];
        }

        try
        {
            return decoder.ReadSamples(scratch, 0, count);
        }
        catch (Exception ex) when (ex is not ObjectDisposedException)
        {
            return 0;
        }
    }

    // The current song's frames are all read: a new decoder starts on the next song, in its format.
    private void NextSong()
    {
        var next = seam.Next!.Value;
        cache.Position = next.Start;
        format = next.Format;
        seam.Continue();
        seam.Walk(inputEnded());
        Restart();
    }

    private void Restart()
    {
        var old = decoder;
        view = new SongView(cache) { End = seam.Next?.End ?? long.MaxValue };
        decoder = new MpegFile(view);
        old.Dispose();
    }

    /// <summary>Starts a new decoder at the next confirmed frame ahead of the cache's read position; false when there is none yet.</summary>
    private bool Resync()
    {
        long from;
        lock (cache.SyncRoot)
        {
            // The writer lapped the decoder (the audio stalled for longer than the cache lasts): what it
            // had not read is gone, so it goes on half a cache behind the writer.
            from = cache.Length - cache.Position > cache.Capacity ? cache.Length - cache.Capacity / 2 : cache.Position;
        }

        var available = (int)Math.Min(cache.Length - from, Mp3Sync.SEARCH_LIMIT);
        if (available < Mp3FrameHeader.SIZE)
        {
            return false;
        }

        // Only damaged data needs the scratch: most streams never make it.
        var scan = syncBuffer ??= new byte[Mp3Sync.SEARCH_LIMIT];
        available = cache.ReadAt(from, scan, 0, available);
        var offset = Mp3Sync.FindConfirmedFrame(scan.AsSpan(0, available), out _, format);
        if (offset < 0)
        {
            if (available >= Mp3Sync.SEARCH_LIMIT)
            {
                throw new InvalidDataException("No MP3 frame was found in " + Mp3Sync.SEARCH_LIMIT / 1024 + " KB of the stream: its data is damaged.");
            }

            return false;
        }

        cache.Position = from + offset;
        Restart();
        log.Say(LogLevel.Warning, "Damaged MP3 data skipped (" + offset + " bytes); playing on.");
        return true;
    }
}
