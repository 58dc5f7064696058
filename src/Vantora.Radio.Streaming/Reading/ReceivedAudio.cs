using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding.Mp3;

namespace Vantora.Radio.Streaming.Reading;

/// <summary>
/// What the stream reader hands to the decoding side: the cache of audio bytes, the songs announced
/// with the cache position where each starts, and how the body ended. The reader writes, the
/// stream's worker reads; flags go through <see cref="Volatile"/>, the song queue and the failure
/// through <see cref="sync"/>, held for assignments and copies only.
/// </summary>
internal sealed class ReceivedAudio(MemoryCacheStream cache)
{
    private readonly Lock sync = new(); // guards songs and failure
    private readonly Queue<AnnouncedSong> songs = new();
    private string? failure;
    private string? lastAnnounced;
    private StationHeaders? headers;
    private bool connected;
    private bool bodyEnded;
    private bool reconnecting;
    private bool audioStarted;
    private bool refused;
    private int reconnects;
    private AudioFormat format;
    private Mp3FrameHeader mp3Format;

    public MemoryCacheStream Cache => cache;

    /// <summary>The headers of the first connection; null until it answered.</summary>
    public StationHeaders? Headers => Volatile.Read(ref headers);

    public bool IsConnected => Volatile.Read(ref connected);

    /// <summary>The body ended for good (no reconnect follows): what is cached is all there is.</summary>
    public bool HasBodyEnded => Volatile.Read(ref bodyEnded);

    public bool IsReconnecting => Volatile.Read(ref reconnecting);

    /// <summary>The reconnects so far: a refill across one says nothing of the station's speed.</summary>
    public int Reconnects => Volatile.Read(ref reconnects);

    /// <summary>What the station sent was refused as no playable audio (a web page, a playlist without streams…).</summary>
    public bool IsRefused => Volatile.Read(ref refused);

    /// <summary>Audio plays: from now on a drop reconnects and a failure waits for the cache to be played.</summary>
    public bool IsAudioStarted => Volatile.Read(ref audioStarted);

    /// <summary>The format the decoder plays, and for MP3 its frame format: a rejoin must find the same.</summary>
    public (AudioFormat Format, Mp3FrameHeader Mp3) PlayedFormat
    {
        get
        {
            lock (sync)
            {
                return (format, mp3Format);
            }
        }
    }

    /// <summary>The reader's failure in one sentence; null while there is none.</summary>
    public string? Failure
    {
        get
        {
            lock (sync)
            {
                return failure;
            }
        }
    }

    public void Connected(StationHeaders answered)
    {
        Interlocked.CompareExchange(ref headers, answered, null);
        Volatile.Write(ref connected, true);
    }

    public void Reconnecting(bool value)
    {
        if (value)
        {
            Interlocked.Increment(ref reconnects);
        }

        Volatile.Write(ref reconnecting, value);
    }

    public void Refused() => Volatile.Write(ref refused, true);

    public void BodyEnded() => Volatile.Write(ref bodyEnded, true);

    /// <summary>Keeps the first failure; the body has ended with it.</summary>
    public void Fail(string reason)
    {
        lock (sync)
        {
            failure ??= reason;
        }

        BodyEnded();
    }

    public void AudioStarted(AudioFormat played, Mp3FrameHeader mp3)
    {
        lock (sync)
        {
            format = played;
            mp3Format = mp3;
        }

        Volatile.Write(ref audioStarted, true);
    }

    /// <summary>
    /// A song announced by the stream, starting at cache position <paramref name="startsAt"/> (−1: it
    /// plays now), with the metadata text it came in (<paramref name="record"/>; null for a song named outside ICY metadata). A repeat of the last changes nothing.
    /// </summary>
    public void Announce(string title, string? record, long startsAt)
    {
        lock (sync)
        {
            if (title == lastAnnounced)
            {
                return;
            }

            lastAnnounced = title;
            songs.Enqueue(new AnnouncedSong(title, record, startsAt));
        }
    }

    public bool TryTakeSong(out AnnouncedSong song)
    {
        lock (sync)
        {
            return songs.TryDequeue(out song);
        }
    }
}
