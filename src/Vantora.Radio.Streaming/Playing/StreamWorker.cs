using Microsoft.Extensions.Logging;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Streaming.Reading;

namespace Vantora.Radio.Streaming.Playing;

// Runs on the stream's worker thread ("Radio stream worker"), one per stream, joined (with a bound)
// by Dispose. It is the only thread that touches the decoder, and the one that raises the events.

/// <summary>
/// Turns what the reader received into samples ahead of <see cref="RadioStream.Read"/>: waits for
/// the buffer, decides the format from the first bytes, sets up the decoder, keeps the sample ring
/// filled, buffers again when the cache runs dry, places each title at the decoded frame where its
/// song starts, and follows the stream's state to its end.
/// </summary>
internal sealed class StreamWorker(RadioStream owner, RadioStreamOptions options, ReceivedAudio received, ILogger log)
{
    // 0.28 s at 44.1 kHz, refilled 4096 frames at a time once a burst fits: the worker sleeps about a
    // burst's time and still has two in hand when it wakes (with one, a thousand streams on a busy
    // machine ran dry now and then: a wake-up late by more than 93 ms).
    private const int RING_FRAMES = 12 * 1024;
    internal const int BURST_FRAMES = 4096;
    private static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan ShortestWait = TimeSpan.FromMilliseconds(5);
    private static readonly TimeSpan BufferingWait = TimeSpan.FromMilliseconds(10);

    // The worker sleeps between bursts by design: a wait that spins first only burns a core at every wake.
    private readonly ManualResetEventSlim stopping = new(false, spinCount: 0);
    private readonly TaskCompletionSource exited = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<AnnouncedSong> unplaced = [];
    private readonly HeardTitles titles = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<PlacedSong>? placed = options.KeepsSongs ? new() : null;
    private Rebuffer? rebuffer;
    private IAudioDecoder? decoder;
    private IFrameWalk? walk;
    private PcmRing? ring;
    private StartThreshold? threshold;
    private long framesDecoded;
    private bool rebuffering;
    private bool decoderDry;
    private string? raisedTitle;
    private float raisedProgress = -1f;
    private int state = (int)RadioStreamState.Connecting;
    private string? error;
    private float bufferProgress;
    private int sampleRate;
    private int channels;
    private long startedAt;

    public RadioStreamState State => (RadioStreamState)Volatile.Read(ref state);

    public string? Error => Volatile.Read(ref error);

    public float BufferProgress => Volatile.Read(ref bufferProgress);

    public int SampleRate => Volatile.Read(ref sampleRate);

    public int Channels => Volatile.Read(ref channels);

    /// <summary>The samples for <see cref="RadioStream.Read"/>; null until audio starts.</summary>
    public PcmRing? Ring => Volatile.Read(ref ring);

    public HeardTitles Titles => titles;

    /// <summary>Each song as it is placed, for an owner that follows the songs itself; null unless the options keep them.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<PlacedSong>? Placed => placed;

    /// <summary>Completes when the worker has ended and released the decoder.</summary>
    public Task Exited => exited.Task;

    public void Stop() => stopping.Set();

    public void Run()
    {
        startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            while (!stopping.IsSet && !IsOver(State))
            {
                Step();
                RaiseHeard();
                stopping.Wait(NextWait());
            }
        }
        catch (Exception ex)
        {
            // Nothing may leave the worker thread: the stream fails with the reason instead.
            Fail("The stream could not be decoded: " + ex.Message);
        }
        finally
        {
            decoder?.Dispose();
            exited.TrySetResult();
        }
    }

    private static bool IsOver(RadioStreamState value) => value is RadioStreamState.Ended or RadioStreamState.Failed;

    private void Step()
    {
        if (decoder == null)
        {
            StepStart();
            return;
        }

        if (rebuffering)
        {
            StepRebuffer();
            return;
        }

        rebuffer!.Track();

        // Judged on this decode, not the last one: bytes that arrived since (a gust) are audio.
        Decode();
        PlaceTitles();
        if (!received.HasBodyEnded && decoderDry && Ring!.Count < BURST_FRAMES * Channels && CachedAhead < options.BufferSize)
        {
            // The audio runs out while the stream goes on: the decoder found nothing whole to decode and
            // the ring holds less than a burst. What is decoded plays out, then silence until the buffer is
            // full again. Bytes ahead alone say little at a low or varying bitrate: the decoder may still
            // hold seconds of one large Ogg page, or of a gust the server sent at once.
            rebuffering = true;
            rebuffer!.Begin();
            SetState(RadioStreamState.Buffering);
            return;
        }

        if (decoderDry && received.HasBodyEnded && Ring!.Count == 0)
        {
            if (received.Failure is { } failure)
            {
                Fail(failure);
            }
            else
            {
                SetState(RadioStreamState.Ended);
            }

            return;
        }

        SetState(received.IsReconnecting ? RadioStreamState.Reconnecting : RadioStreamState.Playing);
    }

    private void StepStart()
    {
        if (!received.IsConnected)
        {
            if (received.HasBodyEnded)
            {
                Fail(received.Failure ?? "The station closed the connection before it answered. Please try again later.");
            }

            return;
        }

        if (State == RadioStreamState.Connecting)
        {
            SetState(RadioStreamState.Buffering);
            owner.RaiseHeadersReceived();
        }

        var cache = received.Cache;
        // A leading tag is skipped whole: the buffer is the audio behind it.
        var tag = LeadingTag.Length(cache, 0);
        var tagLimit = LeadingTag.Limit(cache.Capacity, options.BufferSize);
        if (tag > tagLimit)
        {
            Fail(LeadingTag.TooLarge(tag, tagLimit));
            return;
        }

        threshold ??= new StartThreshold(cache, options.BufferSize, options.StartAfterSeconds);
        var reached = threshold.IsReached(tag);
        SetProgress(threshold.Progress(tag));
        var starting = System.Diagnostics.Stopwatch.GetElapsedTime(startedAt);
        if (!reached && StartRate.IsTooSlow(options.ConnectTimeout, options.BufferSize + tag, cache.Length, starting))
        {
            Fail(StartRate.TooSlow(cache.Length, starting));
            return;
        }

        if (!reached && !received.HasBodyEnded)
        {
            return;
        }

        if (received.Failure is { } failure)
        {
            Fail(failure);
            return;
        }

        if (!threshold.IsReached(tag))
        {
            // The server ended the body: waiting for a full buffer would wait for ever.
            Fail("The station closed the stream after " + cache.Length / 1024 + " KB, before the buffer was full. Please try again later or choose another station.");
            return;
        }

        if (SetUpDecoder(cache) is { } refused)
        {
            Fail(refused);
            return;
        }

        rebuffer = new Rebuffer(received);
        SetProgress(1f);
        Volatile.Write(ref ring, new PcmRing(RING_FRAMES * Channels));
        Decode();
        PlaceTitles();
        SetState(RadioStreamState.Playing);
    }

    private void StepRebuffer()
    {
        var ahead = CachedAhead;
        SetProgress(Math.Clamp((float)ahead / options.BufferSize, 0f, 1f));
        if (ahead < options.BufferSize && !received.HasBodyEnded)
        {
            return;
        }

        SetProgress(1f);
        rebuffering = false;
        var share = rebuffer!.End();
        if (options.FailsSlowRefill && share < Rebuffer.TOO_SLOW_SHARE && !received.HasBodyEnded)
        {
            Fail(Rebuffer.TooSlow(share));
            return;
        }

        SetState(RadioStreamState.Playing);
    }

    /// <summary>Decides the format from the first bytes (then the media type) and creates its decoder; returns why not when it cannot.</summary>
    private string? SetUpDecoder(MemoryCacheStream cache)
    {
        cache.Position += LeadingTag.Length(cache, cache.Position);
        var head = new byte[(int)Math.Min(cache.Length - cache.Position, Mp3Sync.SEARCH_LIMIT)];
        cache.ReadAt(cache.Position, head, 0, head.Length);
        if (StreamFormat.Decide(head, received.Headers?.ContentType, options.FallbackFormat, out var unsupported) is not { } format)
        {
            return "The station sends " + unsupported + " audio, which cannot be played. Please choose another station.";
        }

        decoder = AudioDecoders.Open(format, cache, () => received.HasBodyEnded, log, out var start, out var failure);
        if (decoder == null)
        {
            return failure;
        }

        walk = AudioDecoders.Walk(format, cache, start);
        Volatile.Write(ref sampleRate, decoder.SampleRate);
        Volatile.Write(ref channels, decoder.Channels);
        received.AudioStarted(format, start.Mp3);
        return null;
    }

    /// <summary>Fills the sample ring from the decoder, a burst at a time, straight into the ring's free room.</summary>
    private void Decode()
    {
        var target = Ring!;
        var burstSamples = BURST_FRAMES * Channels;
        decoderDry = false;
        while (target.Free >= burstSamples)
        {
            // At the array's end the room is shorter than a burst; the rest follows from its start.
            var room = target.Room(burstSamples);
            var n = decoder!.Read(room);
            if (n <= 0)
            {
                decoderDry = true;
                break;
            }

            target.Commit(n);
            framesDecoded += n / Channels;
        }

        while (decoder!.TryTakeSong(out var song))
        {
            unplaced.Add(new AnnouncedSong(song.Name, null, -song.StartFrame - 2));
        }
    }

    /// <summary>
    /// Gives each announced song the decoded frame where it starts: the first title of the stream
    /// names the song it began in (frame 0), one from the cache where the frame count reaches its position,
    /// one the decoder named at its own frame (kept as −2 − frame until placed).
    /// </summary>
    private void PlaceTitles()
    {
        while (received.TryTakeSong(out var song))
        {
            unplaced.Add(song);
        }

        while (unplaced.Count > 0)
        {
            var (title, record, startsAt) = unplaced[0];
            long? frame = startsAt switch
            {
                -1 => 0,
                < -1 => -startsAt - 2,
                // Without a frame count, a title waits until the decoder has read up to its position.
                _ => walk != null ? walk.SamplesBefore(startsAt) : received.Cache.Position >= startsAt ? framesDecoded : null,
            };
            if (frame == null || !titles.TryQueue(title, frame.Value))
            {
                return;
            }

            placed?.Enqueue(new PlacedSong(title, record, frame.Value));
            unplaced.RemoveAt(0);
        }

        // The count follows the decoder, so it never falls behind what the cache keeps.
        walk?.SamplesBefore(received.Cache.Position);
    }

    /// <summary>Raises the title and progress events for what <see cref="RadioStream.Read"/> has reached.</summary>
    private void RaiseHeard()
    {
        var heard = titles.Current;
        if (!ReferenceEquals(heard, raisedTitle))
        {
            raisedTitle = heard;
            owner.RaiseTitleChanged();
        }

        var progress = BufferProgress;
        if (Math.Abs(progress - raisedProgress) > 0.001f)
        {
            raisedProgress = progress;
            owner.RaiseBufferingProgressChanged();
        }
    }

    // Wakes when a burst fits in the ring, and often enough to see the buffer fill.
    private TimeSpan NextWait()
    {
        var target = Ring;
        if (target == null || rebuffering || SampleRate == 0)
        {
            return BufferingWait;
        }

        var secondsToRoom = (double)(target.Count - (target.Capacity - BURST_FRAMES * Channels)) / Channels / SampleRate;
        return TimeSpan.FromSeconds(Math.Clamp(secondsToRoom, ShortestWait.TotalSeconds, LongestWait.TotalSeconds));
    }

    private long CachedAhead
    {
        get
        {
            var cache = received.Cache;
            lock (cache.SyncRoot)
            {
                return cache.Length - cache.Position;
            }
        }
    }

    private void SetProgress(float value) => Volatile.Write(ref bufferProgress, Math.Min(1f, value));

    private void Fail(string reason)
    {
        Volatile.Write(ref error, reason);
        if (options.LogsFailures)
        {
            log.Say(LogLevel.Error, reason);
        }

        SetState(RadioStreamState.Failed);
    }

    private void SetState(RadioStreamState value)
    {
        if (Interlocked.Exchange(ref state, (int)value) != (int)value)
        {
            owner.RaiseStateChanged();
        }
    }
}
