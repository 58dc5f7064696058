using NLayer;
using NVorbis;
using Vantora.Engine.Audio;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>
/// Everything one playback of a player uses: the stream cache, the connection, the stream reader
/// thread, the decoder, the clip and the capture ring, and the flags and texts the threads share.
/// The playback routine makes it, the threads of this playback use only it, and <see cref="Dispose"/>
/// releases it all, so a reader that outlives its playback can only touch its own, stopped one.
/// </summary>
/// <remarks>
/// Fields passed by reference to the overridable readers are fields here. Flags are read and
/// written through <see cref="Volatile"/>; <see cref="Sync"/> guards <see cref="errorMessage"/>,
/// <see cref="errorReason"/>, <see cref="nextRecordInfo"/> and <see cref="nextRecordDelay"/>,
/// held for assignments and copies only.
/// </remarks>
internal sealed class Playback : IDisposable
{
    public RadioStation station;
    public MemoryCacheStream? cache;

    // Set by the reader once connected; cleared by Stop, by failures and at the end of the audio.
    public bool playback;

    // Set by the routine when the first buffering is done.
    public bool bufferAvailable;
    public bool error;

    // Set by the reader when the server ended the body: buffering must not wait for more.
    public bool bodyEnded;

    public readonly Lock Sync = new();
    public string? errorMessage;

    // The failure in one plain sentence, without the station record (what a command line prints).
    public string? errorReason;
    public RecordInfo nextRecordInfo = new();
    public float nextRecordDelay;

    // Songs announced but not yet next: the record and the cache position where it starts (−1: now).
    private readonly Queue<(RecordInfo Record, long StartsAt)> announcements = new();
    private RecordInfo? lastAnnounced;

    // A reader failure while audio plays: reported once the cache has been played out.
    private (string Message, string Reason)? pendingFailure;

    // Set by the routine when the clip starts: from then on drops reconnect and failures wait for the cache.
    public bool audioStarted;

    // Set by the reader while it reconnects; the routine and the status line show it.
    public bool reconnecting;

    // Counts the reader's reconnects; the routine compares it across a rebuffer.
    public int reconnects;

    public Playback(RadioStation station, MemoryCacheStream cache)
    {
        this.station = station;
        this.cache = cache;
    }

    public ReaderConnection Connection { get; } = new();

    /// <summary>Whether songs are announced; the legacy mode plays without any record information.</summary>
    public bool WithTitles { get; init; } = true;

    /// <summary>The stream reader's thread; started by the routine, never joined.</summary>
    public Thread? Reader { get; set; }

    public MpegFile? Mp3 { get; set; }

    public VorbisReader? Vorbis { get; set; }

    /// <summary>The MP3 frame format the decoder was started on: later resyncs must find the same one.</summary>
    public Mp3FrameHeader Mp3Format { get; set; }

    /// <summary>The media type of the response; written by the reader before it marks itself connected.</summary>
    public string? ContentType { get; set; }

    /// <summary>Scratch for finding the next confirmed MP3 frame after damaged data; made with the decoder.</summary>
    public byte[]? SyncBuffer { get; set; }

    /// <summary>The abort flag of the experimental player's sample thread while its reader runs one. Reader thread.</summary>
    public System.Runtime.CompilerServices.StrongBox<bool>? SampleThreadAbort { get; set; }

    /// <summary>Cached bytes below which the feed buffers again; set with the decoder.</summary>
    public int LowWater { get; set; }

    public AudioClip? Clip { get; set; }

    public MemoryCacheStream? Capture { get; set; }

    public bool IsPlaying => Volatile.Read(ref playback);

    public bool IsBufferAvailable => Volatile.Read(ref bufferAvailable);

    public bool HasError => Volatile.Read(ref error);

    public bool HasBodyEnded => Volatile.Read(ref bodyEnded);

    /// <summary>Whether the calling thread is this playback's stream reader.</summary>
    public bool IsReaderThread => ReferenceEquals(Reader, Thread.CurrentThread);

    /// <summary>Bytes in the cache that the decoder has not taken yet.</summary>
    public long CachedAhead
    {
        get
        {
            var ring = cache;
            if (ring == null)
            {
                return 0;
            }

            lock (ring.SyncRoot)
            {
                return ring.Length - ring.Position;
            }
        }
    }

    /// <summary>Marks the playback as failed; the first failure's texts are kept. Any thread.</summary>
    public void Fail(string message, string reason)
    {
        lock (Sync)
        {
            if (!Volatile.Read(ref error))
            {
                errorMessage = message;
                errorReason = reason;
            }
        }

        Volatile.Write(ref error, true);
        Volatile.Write(ref playback, false);
    }

    public (string? Message, string? Reason) Failure()
    {
        lock (Sync)
        {
            return (errorMessage, errorReason);
        }
    }

    public bool IsReconnecting => Volatile.Read(ref reconnecting);

    public bool IsAudioStarted => Volatile.Read(ref audioStarted);

    /// <summary>
    /// Queues a song announced by the stream, starting at cache position <paramref name="startsAt"/>
    /// (−1: it plays now). A repeat of the last announced song changes nothing. Any thread.
    /// </summary>
    public void Announce(RecordInfo record, long startsAt)
    {
        lock (Sync)
        {
            if (record.Equals(lastAnnounced))
            {
                return;
            }

            lastAnnounced = record;
            announcements.Enqueue((record, startsAt));
        }
    }

    /// <summary>
    /// Makes the oldest queued song the next one once the last next song is heard; its delay is
    /// the cached audio ahead of its start. Main thread, each playing frame.
    /// </summary>
    public void PromoteAnnouncement(float bytesPerSecond)
    {
        var heard = cache?.Position ?? 0;
        lock (Sync)
        {
            if (announcements.Count == 0 || (nextRecordDelay > 0f && nextRecordInfo.Info.Length > 0))
            {
                return;
            }

            var (record, startsAt) = announcements.Dequeue();
            nextRecordInfo = record;
            nextRecordDelay = startsAt < 0 || bytesPerSecond <= 0f ? 0f : Math.Max(0f, (startsAt - heard) / bytesPerSecond);
        }
    }

    /// <summary>Keeps a reader failure to report when the cached audio has been played. Reader thread.</summary>
    public void FailAfterCache(string message, string reason)
    {
        lock (Sync)
        {
            pendingFailure ??= (message, reason);
        }

        Volatile.Write(ref bodyEnded, true);
    }

    /// <summary>The failure kept for the end of the cache, if any.</summary>
    public (string Message, string Reason)? PendingFailure()
    {
        lock (Sync)
        {
            return pendingFailure;
        }
    }

    public (RecordInfo Record, float Delay) Next()
    {
        lock (Sync)
        {
            return (nextRecordInfo, nextRecordDelay);
        }
    }

    /// <summary>
    /// Releases the playback in the only safe order: the connection (a blocked reader wakes), the
    /// clip (waits for a callback in flight), then the decoders and the rings they read. Main thread.
    /// </summary>
    public void Dispose()
    {
        Connection.Abort();
        Volatile.Write(ref playback, false);
        Clip?.Destroy();
        Clip = null;
        DisposeDecoders();
        cache?.Dispose();
        Capture?.Dispose();
    }

    /// <summary>Disposes the decoders; only once no callback can call into them.</summary>
    public void DisposeDecoders()
    {
        Mp3?.Dispose();
        Mp3 = null;
        Vorbis?.Dispose();
        Vorbis = null;
    }
}
