using System.Globalization;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// How slowly a station may fill the buffer before its start is given up: the read time-out only
/// sees silence, so a server that trickles a byte a second would keep a start waiting for ever.
/// </summary>
public static class StartRate
{
    /// <summary>32 kbit/s, below the lowest bitrate radio streams use.</summary>
    public const int MIN_BYTES_PER_SECOND = 4 * 1024;

    /// <summary>The time a start may take: the connect time-out, then the buffer at the minimum rate.</summary>
    public static TimeSpan Bound(TimeSpan connectTimeout, long bufferBytes) =>
        connectTimeout + TimeSpan.FromSeconds((double)bufferBytes / MIN_BYTES_PER_SECOND);

    /// <summary>The failure of a start that ran past its <see cref="Bound"/>.</summary>
    public static string TooSlow(long received, TimeSpan elapsed) =>
        "The station sent " + received / 1024 + " KB in " + elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) +
        " s, too slow to start playing (at least " + MIN_BYTES_PER_SECOND / 1024 + " KB/s are needed). Please try again later or choose another station.";
}
