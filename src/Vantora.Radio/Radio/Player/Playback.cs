using NLayer;
using NVorbis;
using Vantora.Engine.Audio;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Decoding.Mp3;

namespace Vantora.Radio;

/// <summary>
/// Everything one playback of a player uses: the stream cache, the connection, the stream reader
/// thread, the decoder, the clip and the capture ring, and the flags and texts the threads share.
/// The playback routine makes it, the threads of this playback use only it, and <see cref="Dispose"/>
/// releases it all, so a reader that outlives its playback can only touch its own, stopped one.
/// </summary>
/// <remarks>
/// Fields passed by reference to the overridable readers are fields here. Flags are read and
/// written through <see cref="Volatile"/>; <see cref="Sync"/> guards <see cref="errorMessage"/>, <see cref="failureKind"/>,
/// <see cref="errorReason"/>, <see cref="nextRecordInfo"/> and <see cref="nextRecordDelay"/>,
/// held for assignments and copies only.
/// </remarks>
internal sealed class Playback : IDisposable
{
    public RadioStation station;
    public MemoryCacheStream? cache;

    // Set by the reader once connected; cleared by Stop, by failures and at the end of the audio.
    public bool playback;

    // Set by the routine when a buffering is done, cleared by the feed when the cache runs dry.
    // A field because tests of the feed set it; threads of the player go through BufferFilled and RanDry.
    public bool bufferAvailable;
    public bool error;

    // Set by the reader when the server ended the body: buffering must not wait for more.
    private bool bodyEnded;

    public readonly Lock Sync = new();
    public string? errorMessage;

    // The failure in one plain sentence, without the station record (what a command line prints).
    public string? errorReason;
    public PlayerFailure failureKind;

    // Set when the server's answer or the first bytes were refused as not playable audio.
    private bool notAudio;
    public RecordInfo nextRecordInfo = new();
    public float nextRecordDelay;

    // Songs announced but not yet next, in order, and the next one while it counts down.
    private readonly Queue<Announcement> announcements = new();

    // The songs whose first sample is being counted; main thread only, reused each frame.
    private readonly List<Announcement> unresolved = [];
    private Announcement? nextSong;
    private RecordInfo? lastAnnounced;

    // The clip frames the feed has handed out and the samples of them that were decoded audio (the
    // rest is the silence of rebuffering). Written by the audio thread, read through Volatile.
    private long framesFed;
    private long framesDecoded;

    private PlaybackFeed? feed;

    // A reader failure while audio plays: reported once the cache has been played out.
    private (string Message, string Reason)? pendingFailure;

    // Set by the routine when the clip starts: from then on drops reconnect and failures wait for the cache.
    private bool audioStarted;

    // Set by the reader while it reconnects; the routine and the status line show it.
    private bool reconnecting;

    // Counts the reader's reconnects; the routine compares it across a rebuffer.
    private int reconnects;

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

    /// <summary>The decoder of an Opus, FLAC or AAC stream (from <see cref="AudioDecoders"/>).</summary>
    public IAudioDecoder? Decoder { get; set; }

    /// <summary>The next song's reader while the thread pool builds it; taken by the thread that decodes.</summary>
    public Task<VorbisReader>? NextVorbis { get; set; }

    /// <summary>The MP3 frame format the decoder was started on: later resyncs must find the same one.</summary>
    public Mp3FrameHeader Mp3Format { get; set; }

    /// <summary>The media type of the response; written by the reader before it marks itself connected.</summary>
    public string? ContentType { get; set; }

    /// <summary>Scratch for finding the next confirmed MP3 frame after damaged data; made by the first resync.</summary>
    public byte[]? SyncBuffer { get; set; }

    /// <summary>The abort flag of the experimental player's sample thread while its reader runs one. Reader thread.</summary>
    public System.Runtime.CompilerServices.StrongBox<bool>? SampleThreadAbort { get; set; }

    /// <summary>Cached bytes below which the feed buffers again; set with the decoder.</summary>
    public int LowWater { get; set; }

    /// <summary>Decoded audio ahead of the clip's callback; made with the clip, used by the decoding thread only.</summary>
    public DecodeAhead? Ahead { get; set; }

    public AudioClip? Clip { get; set; }

    public MemoryCacheStream? Capture { get; set; }

    /// <summary>The feed of this playback's callbacks, made by the first one; audio thread.</summary>
    public PlaybackFeed Feed(RadioPlayer player) => feed ??= new PlaybackFeed(player, this);

    /// <summary>One callback's samples as 16-bit bytes on their way into <see cref="Capture"/>. Audio thread.</summary>
    public byte[]? CaptureBytes { get; set; }

    public bool IsPlaying => Volatile.Read(ref playback);

    public bool IsBufferAvailable => Volatile.Read(ref bufferAvailable);

    public bool HasError => Volatile.Read(ref error);

    public bool HasBodyEnded => Volatile.Read(ref bodyEnded);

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

    /// <summary>Marks what the server sent as not playable audio, for the kind of the failure that follows. Any thread.</summary>
    public void RefuseContent() => Volatile.Write(ref notAudio, true);

    /// <summary>Marks the playback as failed; the first failure's texts and kind are kept. Any thread.</summary>
    public void Fail(string message, string reason)
    {
        lock (Sync)
        {
            if (!Volatile.Read(ref error))
            {
                errorMessage = message;
                errorReason = reason;
                failureKind = Volatile.Read(ref notAudio) ? PlayerFailure.NotAudio
                    : Volatile.Read(ref playback) || Volatile.Read(ref audioStarted) ? PlayerFailure.Lost
                    : PlayerFailure.Unreachable;
            }
        }

        Volatile.Write(ref error, true);
        Volatile.Write(ref playback, false);
    }

    public (string? Message, string? Reason, PlayerFailure Kind) Failure()
    {
        lock (Sync)
        {
            return (errorMessage, errorReason, failureKind);
        }
    }

    public bool IsReconnecting => Volatile.Read(ref reconnecting);

    /// <summary>The reader's reconnects so far. Any thread.</summary>
    public int Reconnects => Volatile.Read(ref reconnects);

    /// <summary>
    /// The reader's connection is open: the playback plays, unless it was stopped meanwhile (a
    /// reader that connects after a stop must not revive it). False then. Reader thread.
    /// </summary>
    public bool Connected()
    {
        Volatile.Write(ref playback, true);
        Interlocked.MemoryBarrier();
        if (!Connection.isAborted)
        {
            return true;
        }

        Volatile.Write(ref playback, false);
        return false;
    }

    /// <summary>Ends the playback: the connection closes (a blocked reader wakes) and nothing plays on. Main thread.</summary>
    public void Stop()
    {
        Connection.Abort();
        Volatile.Write(ref playback, false);
    }

    /// <summary>The server ended the body for good: the feed plays what is cached, then the end. Reader thread.</summary>
    public void BodyEnded() => Volatile.Write(ref bodyEnded, true);

    /// <summary>A drop is followed by a new connection; counted for the rebuffer's measure. Reader thread.</summary>
    public void Reconnecting()
    {
        Volatile.Write(ref reconnecting, true);
        Interlocked.Increment(ref reconnects);
    }

    /// <summary>A connection delivers again, or the reader has ended. Reader thread.</summary>
    public void Reconnected() => Volatile.Write(ref reconnecting, false);

    /// <summary>The clip plays: from now on a drop reconnects and a reader failure waits for the cache. Main thread.</summary>
    public void AudioStarted() => Volatile.Write(ref audioStarted, true);

    /// <summary>The buffer is full (at the start or again): the feed decodes. Main thread.</summary>
    public void BufferFilled() => Volatile.Write(ref bufferAvailable, true);

    /// <summary>The cache ran dry while the body goes on: the feed plays silence until the buffer is full again. Audio thread.</summary>
    public void RanDry() => Volatile.Write(ref bufferAvailable, false);

    public bool IsAudioStarted => Volatile.Read(ref audioStarted);

    /// <summary>
    /// Queues a song announced by the stream, starting at cache position <paramref name="startsAt"/>
    /// (−1: it plays now). A repeat of the last announced song changes nothing. Any thread.
    /// </summary>
    public void Announce(RecordInfo record, long startsAt) => QueueAnnouncement(new Announcement(record, startsAt));

    /// <summary>Queues a song whose first sample is decoded sample <paramref name="startSample"/> of this playback. Audio thread.</summary>
    public void AnnounceAtSample(RecordInfo record, long startSample) => QueueAnnouncement(new Announcement(record, -1) { StartSample = startSample });

    /// <summary>Samples decoded so far, per channel; a song announced by the decoder starts here. Audio thread.</summary>
    public long FramesDecoded => framesDecoded;

    /// <summary>Counts the clip frames of one callback, <paramref name="decoded"/> of them decoded audio. Audio thread; allocates nothing.</summary>
    public void Fed(int frames, int decoded)
    {
        Volatile.Write(ref framesFed, framesFed + frames);
        Volatile.Write(ref framesDecoded, framesDecoded + decoded);
    }

    /// <summary>
    /// The decoded sample now heard, from the clip frame the source plays (<paramref name="clipFrame"/>)
    /// less the silence fed while buffering again; −1 when the source gives no position.
    /// </summary>
    public long HeardSample(long clipFrame) =>
        clipFrame < 0 ? -1 : Math.Max(0, clipFrame - (Volatile.Read(ref framesFed) - Volatile.Read(ref framesDecoded)));

    /// <summary>Counts the MP3, AAC or native FLAC frames from where the decoder started; set with the decoder, main thread only.</summary>
    public IFrameWalk? Walk { get; set; }

    /// <summary>
    /// Makes the oldest queued song the next one once the last next song is heard. Its delay runs
    /// from the decoded sample heard (<paramref name="heardSample"/>; −1: no position) to the song's
    /// first sample where that is known, else it is the cached audio ahead of its start at
    /// <paramref name="bytesPerSecond"/>. Main thread, each playing frame.
    /// </summary>
    public void PromoteAnnouncement(float bytesPerSecond, long heardSample, int sampleRate)
    {
        var decoded = cache?.Position ?? 0;
        ResolveStartSamples();
        lock (Sync)
        {
            if (announcements.Count == 0 || (nextRecordDelay > 0f && nextRecordInfo.Info.Length > 0))
            {
                return;
            }

            nextSong = announcements.Dequeue();
            nextRecordInfo = nextSong.Record;
            nextRecordDelay = DelayFromSamples(nextSong, heardSample, sampleRate) ??
                              (nextSong.StartsAt < 0 || bytesPerSecond <= 0f ? 0f : Math.Max(0f, (nextSong.StartsAt - decoded) / bytesPerSecond));
        }
    }

    /// <summary>
    /// Moves the next song's countdown on: to the samples between the one heard and its first one
    /// where both are known, else by <paramref name="elapsed"/> seconds. Main thread.
    /// </summary>
    public (RecordInfo Record, float Delay) CountDown(float elapsed, long heardSample, int sampleRate)
    {
        ResolveStartSamples();
        lock (Sync)
        {
            nextRecordDelay = nextSong == null ? nextRecordDelay - elapsed :
                DelayFromSamples(nextSong, heardSample, sampleRate) ?? nextRecordDelay - elapsed;
            return (nextRecordInfo, nextRecordDelay);
        }
    }

    private void QueueAnnouncement(Announcement song)
    {
        lock (Sync)
        {
            if (song.Record.Equals(lastAnnounced))
            {
                return;
            }

            lastAnnounced = song.Record;
            announcements.Enqueue(song);
        }
    }

    // Seconds from the sample heard to the song's first sample; null where either is unknown. Under Sync.
    private static float? DelayFromSamples(Announcement song, long heardSample, int sampleRate)
    {
        if (heardSample < 0 || sampleRate <= 0 || song.StartSample < 0)
        {
            return null;
        }

        return Math.Max(0f, (float)(song.StartSample - heardSample) / sampleRate);
    }

    // Each song from the cache gets its first sample from the frame count; the count also follows
    // the decoder so that it never falls behind what the cache keeps. The count reads the cache
    // under the cache's lock, so it runs outside Sync on a copy of the songs: no lock is held
    // across a call into the cache. Main thread only (the only one that writes StartSample of a
    // song from the cache).
    private void ResolveStartSamples()
    {
        var walk = Walk;
        if (walk == null)
        {
            return;
        }

        unresolved.Clear();
        lock (Sync)
        {
            if (nextSong != null)
            {
                unresolved.Add(nextSong);
            }

            unresolved.AddRange(announcements);
        }

        var resolved = true;
        foreach (var song in unresolved)
        {
            resolved &= ResolveStartSample(walk, song);
        }

        unresolved.Clear();
        if (resolved)
        {
            walk.SamplesBefore(cache?.Position ?? 0);
        }
    }

    // False while the song's start is in the cache but not yet counted.
    private static bool ResolveStartSample(IFrameWalk walk, Announcement song)
    {
        if (song.StartSample < 0 && song.StartsAt >= 0 && walk.SamplesBefore(song.StartsAt) is { } samples)
        {
            song.StartSample = samples;
        }

        return song.StartSample >= 0 || song.StartsAt < 0;
    }

    /// <summary>Keeps a reader failure to report when the cached audio has been played. Reader thread.</summary>
    public void FailAfterCache(string message, string reason)
    {
        lock (Sync)
        {
            pendingFailure ??= (message, reason);
        }

        BodyEnded();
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
        Stop();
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
        Decoder?.Dispose();
        Decoder = null;
        if (NextVorbis is { } building)
        {
            // It reads the cache, which goes right after this: wait for it (a few milliseconds), within a bound.
            NextVorbis = null;
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne(NextSongSetupBound);
            DisposeWhenBuilt(building);
        }
    }

    // A reader set up on a loaded machine still takes far less; past this the playback goes without it.
    private static readonly TimeSpan NextSongSetupBound = TimeSpan.FromSeconds(1);

    /// <summary>Disposes the next song's reader now if it is built, else when it is (a reader of a disposed cache fails and holds nothing).</summary>
    public static void DisposeWhenBuilt(Task<VorbisReader> building)
    {
        building.ContinueWith(static t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>A song announced by the stream: where in the cache it starts (−1: now) and, once known, its first decoded sample.</summary>
    private sealed class Announcement(RecordInfo record, long startsAt)
    {
        public RecordInfo Record { get; } = record;

        public long StartsAt { get; } = startsAt;

        public long StartSample { get; set; } = -1;
    }
}
