using Vantora.Engine.Audio;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio;

// Main thread: the playback routine makes it, follows its stream each frame and releases it. The
// stream's reader thread only finds it by its cache; the audio thread only uses its feed.

/// <summary>
/// One playback of a player: its <see cref="RadioStream"/>, the clip that plays it, the capture
/// ring, the songs announced and counting down, and the flags and texts the player's threads share.
/// The routine makes it and <see cref="Dispose"/> releases it all, so a reader that outlives its
/// playback can only touch its own, stopped one.
/// </summary>
/// <remarks>
/// Fields passed by reference to the overridable readers are fields here. Flags are read and
/// written through <see cref="Volatile"/>; <see cref="Sync"/> guards the failure's texts and kind,
/// held for assignments and copies only.
/// </remarks>
internal sealed class Playback : IDisposable
{
    public RadioStation station;

    // The stream's cache: the readers are handed it and find their playback by it.
    public MemoryCacheStream? cache;

    // Set by the routine once the station answered; cleared by Stop, by failures and at the end of the audio.
    public bool playback;

    // Set for good by Stop and by failures: a connection that opens later does not make it play.
    private bool over;

    // Set by the routine when a buffering is done, cleared when the stream buffers again.
    public bool bufferAvailable;
    public bool error;

    public readonly Lock Sync = new();
    public string? errorMessage;

    // The failure in one plain sentence, without the station record (what a command line prints).
    private string? errorReason;
    private PlayerFailure failureKind;

    // Set when the server's answer or the first bytes were refused as not playable audio.
    private bool notAudio;

    // The next song while it counts down; the readers are handed these fields too.
    public RecordInfo nextRecordInfo = new();
    public float nextRecordDelay;

    // Songs placed by the stream but not yet next, in order, and the next one while it counts down. Main thread.
    private readonly Queue<Announcement> announcements = new();
    private Announcement? nextSong;
    private RecordInfo? lastAnnounced;

    // Set by the routine when the clip starts.
    private bool audioStarted;

    public Playback(RadioStation station, RadioStream stream)
    {
        this.station = station;
        Stream = stream;
        cache = stream.Cache;
        Feed = new PlaybackFeed(stream);
    }

    /// <summary>The station's stream: reader, decoder and sample ring. Any thread.</summary>
    public RadioStream Stream { get; }

    /// <summary>What the clip's callback reads through. Audio thread.</summary>
    public PlaybackFeed Feed { get; }

    public AudioClip? Clip { get; set; }

    public MemoryCacheStream? Capture { get; set; }

    /// <summary>The abort flag of the experimental player's sample thread while its reader runs one. Reader thread.</summary>
    public System.Runtime.CompilerServices.StrongBox<bool>? SampleThreadAbort { get; set; }

    /// <summary>Connected and wanted: from the moment the stream's reader connected (before the routine's next frame sees it) until a stop or a failure. Any thread.</summary>
    public bool IsPlaying => !Volatile.Read(ref over) && (Volatile.Read(ref playback) || Stream.IsConnected);

    public bool IsBufferAvailable => Volatile.Read(ref bufferAvailable);

    public bool HasError => Volatile.Read(ref error);

    public bool IsAudioStarted => Volatile.Read(ref audioStarted);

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
        Volatile.Write(ref over, true);
        Volatile.Write(ref playback, false);
    }

    public (string? Message, string? Reason, PlayerFailure Kind) Failure()
    {
        lock (Sync)
        {
            return (errorMessage, errorReason, failureKind);
        }
    }

    /// <summary>The station answered: the playback plays, unless it was stopped meanwhile. Main thread.</summary>
    public void Connected() => Volatile.Write(ref playback, true);

    /// <summary>Ends the playback: the stream's connection closes (a blocked reader wakes) and nothing plays on. Main thread.</summary>
    public void Stop()
    {
        Volatile.Write(ref over, true);
        Stream.Stop();
        Volatile.Write(ref playback, false);
    }

    /// <summary>The clip plays. Main thread.</summary>
    public void AudioStarted() => Volatile.Write(ref audioStarted, true);

    /// <summary>The buffer is full (at the start or again). Main thread.</summary>
    public void BufferFilled() => Volatile.Write(ref bufferAvailable, true);

    /// <summary>The stream buffers again. Main thread.</summary>
    public void RanDry() => Volatile.Write(ref bufferAvailable, false);

    /// <summary>
    /// Queues a song that starts at decoded frame <paramref name="startFrame"/>. A repeat of the last
    /// announced song changes nothing. Main thread.
    /// </summary>
    public void Announce(RecordInfo record, long startFrame)
    {
        if (record.Equals(lastAnnounced))
        {
            return;
        }

        lastAnnounced = record;
        announcements.Enqueue(new Announcement(record, startFrame));
    }

    /// <summary>
    /// The decoded frame now heard, from the clip frame the source plays (<paramref name="clipFrame"/>)
    /// less the silence fed while buffering; −1 when the source gives no position.
    /// </summary>
    public long HeardFrame(long clipFrame) => clipFrame < 0 ? -1 : Math.Max(0, clipFrame - Feed.SilentFrames);

    /// <summary>
    /// Makes the oldest queued song the next one once the last next song is heard; its delay runs
    /// from the frame heard (<paramref name="heardFrame"/>; −1: no position, 0 s) to the song's first
    /// frame. Main thread, each playing frame.
    /// </summary>
    public void PromoteAnnouncement(long heardFrame, int sampleRate)
    {
        if (announcements.Count == 0 || (nextRecordDelay > 0f && nextRecordInfo.Info.Length > 0))
        {
            return;
        }

        nextSong = announcements.Dequeue();
        nextRecordInfo = nextSong.Record;
        nextRecordDelay = DelayFrom(nextSong, heardFrame, sampleRate) ?? 0f;
    }

    /// <summary>
    /// Moves the next song's countdown on: to the frames between the one heard and its first one
    /// where the position is known, else by <paramref name="elapsed"/> seconds. Main thread.
    /// </summary>
    public (RecordInfo Record, float Delay) CountDown(float elapsed, long heardFrame, int sampleRate)
    {
        nextRecordDelay = nextSong == null ? nextRecordDelay - elapsed :
            DelayFrom(nextSong, heardFrame, sampleRate) ?? nextRecordDelay - elapsed;
        return (nextRecordInfo, nextRecordDelay);
    }

    public (RecordInfo Record, float Delay) Next() => (nextRecordInfo, nextRecordDelay);

    // Seconds from the frame heard to the song's first frame; null where the position is unknown.
    private static float? DelayFrom(Announcement song, long heardFrame, int sampleRate)
    {
        if (heardFrame < 0 || sampleRate <= 0)
        {
            return null;
        }

        return Math.Max(0f, (float)(song.StartFrame - heardFrame) / sampleRate);
    }

    /// <summary>
    /// Releases the playback in the only safe order: the clip (waits for a callback in flight), then
    /// the stream (its threads end, the decoder goes). Main thread.
    /// </summary>
    public void Dispose()
    {
        Stop();
        Clip?.Destroy();
        Clip = null;
        Stream.Dispose();
        Capture?.Dispose();
    }

    /// <summary>A song placed by the stream at the decoded frame where it starts.</summary>
    private sealed record Announcement(RecordInfo Record, long StartFrame);
}
