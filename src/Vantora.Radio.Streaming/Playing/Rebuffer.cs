using System.Diagnostics;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Reading;

namespace Vantora.Radio.Streaming.Playing;

/// <summary>
/// One pause to buffer again while playing, as the stream's worker follows it: when it began, how
/// much audio time had arrived then, and how fast the station refilled the cache. Worker thread.
/// </summary>
internal sealed class Rebuffer(ReceivedAudio received)
{
    /// <summary>Below this share of real time a station pauses more than it plays.</summary>
    public const double TOO_SLOW_SHARE = 0.75;

    // A refill shorter than this says little about the station's speed.
    private const double MIN_MEASURED_SECONDS = 0.5;

    // The play time of what arrives, from the stream's own frames and pages: a variable bitrate or
    // an announced bitrate that is wrong says nothing about it.
    private readonly CachedAudioTime delivered = new(received.Cache);

    private long startedAt;
    private double? deliveredAtStart;
    private int reconnectsAtStart;

    /// <summary>The sentence of a station that refilled at <paramref name="share"/> of real time.</summary>
    public static string TooSlow(double share) =>
        "The station sends its stream at about " + (int)Math.Round(share * 100) +
        "% of real time, too slow to play without pauses. Please choose another station.";

    /// <summary>Follows what arrives while playing, so the walk stays behind the writer of the ring. Each playing step.</summary>
    public void Track() => delivered.Seconds();

    public void Begin()
    {
        startedAt = Stopwatch.GetTimestamp();
        deliveredAtStart = delivered.Seconds();
        reconnectsAtStart = received.Reconnects;
    }

    /// <summary>Ends the pause; returns the audio time the station delivered meanwhile as a share of the time that passed (1 when it cannot tell).</summary>
    public double End()
    {
        var seconds = Stopwatch.GetElapsedTime(startedAt).TotalSeconds;

        // A reconnect's gap is the network's, not the station's speed.
        if (seconds < MIN_MEASURED_SECONDS || deliveredAtStart is not { } before || delivered.Seconds() is not { } after ||
            received.Reconnects != reconnectsAtStart)
        {
            return 1;
        }

        return (after - before) / seconds;
    }
}
