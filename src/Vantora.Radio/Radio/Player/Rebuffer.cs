using System.Diagnostics;

namespace Vantora.Radio;

/// <summary>
/// One pause to buffer again while playing, as the playback routine follows it: when it began,
/// what had arrived then, and how fast the station refilled the cache. Main thread.
/// </summary>
internal sealed class Rebuffer(Playback run, int bufferSize)
{
    /// <summary>Below this share of its bitrate a station pauses more than it plays.</summary>
    public const double TOO_SLOW_SHARE = 0.75;

    // A refill shorter than this says little about the station's speed.
    private const double MIN_MEASURED_SECONDS = 0.5;

    private long startedAt;
    private long receivedAtStart;
    private int reconnectsAtStart;

    public Playback Run => run;

    public int BufferSize => bufferSize;

    public bool Active { get; private set; }

    public float Progress { get; set; } = -1f;

    public void Begin()
    {
        Active = true;
        Progress = -1f;
        startedAt = Stopwatch.GetTimestamp();
        receivedAtStart = run.cache?.Length ?? 0;
        reconnectsAtStart = run.Reconnects;
    }

    /// <summary>Ends the pause; returns the refill speed as a share of the station's bitrate (1 when it cannot tell).</summary>
    public double End()
    {
        Active = false;
        var seconds = Stopwatch.GetElapsedTime(startedAt).TotalSeconds;
        var bytesPerSecond = run.station.Bitrate * 125.0;

        // A reconnect's gap is the network's, not the station's speed.
        if (seconds < MIN_MEASURED_SECONDS || bytesPerSecond <= 0 || run.Reconnects != reconnectsAtStart)
        {
            return 1;
        }

        return ((run.cache?.Length ?? 0) - receivedAtStart) / seconds / bytesPerSecond;
    }
}
