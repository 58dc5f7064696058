using System.Diagnostics;
using Vantora.Radio.Streaming.Decoding;

namespace Vantora.Radio;

/// <summary>
/// One pause to buffer again while playing, as the playback routine follows it: when it began,
/// how much audio time had arrived then, and how fast the station refilled the cache. Main thread.
/// </summary>
internal sealed class Rebuffer(Playback run, int bufferSize)
{
    /// <summary>Below this share of real time a station pauses more than it plays.</summary>
    public const double TOO_SLOW_SHARE = 0.75;

    // A refill shorter than this says little about the station's speed.
    private const double MIN_MEASURED_SECONDS = 0.5;

    // The play time of what arrives, from the stream's own frames and pages: a variable bitrate or
    // an announced bitrate that is wrong says nothing about it.
    private readonly CachedAudioTime delivered = new(run.cache!);

    private long startedAt;
    private double? deliveredAtStart;
    private int reconnectsAtStart;

    public Playback Run => run;

    public int BufferSize => bufferSize;

    public bool Active { get; private set; }

    public float Progress { get; set; } = -1f;

    /// <summary>Follows what arrives while playing, so the walk stays behind the writer of the ring. Each playing frame.</summary>
    public void Track() => delivered.Seconds();

    public void Begin()
    {
        Active = true;
        Progress = -1f;
        startedAt = Stopwatch.GetTimestamp();
        deliveredAtStart = delivered.Seconds();
        reconnectsAtStart = run.Reconnects;
    }

    /// <summary>Ends the pause; returns the audio time the station delivered meanwhile as a share of the time that passed (1 when it cannot tell).</summary>
    public double End()
    {
        Active = false;
        var seconds = Stopwatch.GetElapsedTime(startedAt).TotalSeconds;

        // A reconnect's gap is the network's, not the station's speed.
        if (seconds < MIN_MEASURED_SECONDS || deliveredAtStart is not { } before || delivered.Seconds() is not { } after ||
            run.Reconnects != reconnectsAtStart)
        {
            return 1;
        }

        return (after - before) / seconds;
    }
}
