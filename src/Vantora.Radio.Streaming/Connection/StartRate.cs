using System.Globalization;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// How slowly a station may fill the buffer before its start is given up: the read time-out only
/// sees silence, so a server that trickles a byte a second would keep a start waiting for ever.
/// </summary>
public static class StartRate
{
    /// <summary>8 kbit/s, the lowest MP3 bitrate: low-rate AAC and Opus stations send 16–24 kbit/s.</summary>
    public const int MIN_BYTES_PER_SECOND = 1024;

    // A station's first seconds may be slow (a proxy waking, a burst on its way): the rate is judged after them.
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    /// <summary>The time a start may take: the connect time-out, then the buffer at the minimum rate.</summary>
    private static TimeSpan Bound(TimeSpan connectTimeout, long bufferBytes) =>
        connectTimeout + TimeSpan.FromSeconds((double)bufferBytes / MIN_BYTES_PER_SECOND);

    /// <summary>
    /// Whether a start that has received <paramref name="received"/> bytes after <paramref name="elapsed"/>
    /// is given up: past its <see cref="Bound"/>, or, once the grace after the connect time-out is over,
    /// averaging less than the minimum rate since the connect time-out ran.
    /// </summary>
    public static bool IsTooSlow(TimeSpan connectTimeout, long bufferBytes, long received, TimeSpan elapsed)
    {
        var sending = elapsed - connectTimeout;
        return elapsed > Bound(connectTimeout, bufferBytes) || (sending > Grace && received < MIN_BYTES_PER_SECOND * sending.TotalSeconds);
    }

    /// <summary>The failure of a start given up by <see cref="IsTooSlow"/>.</summary>
    public static string TooSlow(long received, TimeSpan elapsed) =>
        "The station sent " + received / 1024 + " KB in " + elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) +
        " s, too slow to start playing (at least " + MIN_BYTES_PER_SECOND / 1024 + " KB/s are needed). Please try again later or choose another station.";
}
