using Microsoft.Extensions.Logging;

namespace Vantora.Radio.Streaming;

/// <summary>How a <see cref="RadioStream"/> connects, buffers and reconnects. The defaults are those of the radio player.</summary>
public sealed record RadioStreamOptions
{
    /// <summary>Bytes received before audio starts, and again after the cache ran dry (64 KiB: about 4 s at 128 kbit/s; at least 32 KiB).</summary>
    public int BufferSize { get; init; } = 64 * 1024;

    /// <summary>
    /// Seconds of audio cached before audio starts, at any codec and bitrate (about 1 s starts as
    /// quickly as common players do); 0 waits for <see cref="BufferSize"/>. Buffering again after the
    /// cache ran dry always waits for <see cref="BufferSize"/>.
    /// </summary>
    public double StartAfterSeconds { get; init; }

    /// <summary>Time allowed until the station's response headers have arrived.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Time allowed without a byte of the body before the connection counts as lost.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Connections tried again after a drop once audio plays (right away, then after 0.5, 1, 2, 4 s…,
    /// counted from the last connection that delivered); 0 ends the stream at the first drop.
    /// </summary>
    public int ReconnectAttempts { get; init; } = 5;

    /// <summary>Where the stream logs what it does; nothing is logged when null.</summary>
    public ILogger? Logger { get; init; }

    /// <summary>Throws for values that cannot work, naming the option.</summary>
    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(BufferSize, 32 * 1024, nameof(BufferSize));
        if (!(StartAfterSeconds >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(StartAfterSeconds), StartAfterSeconds, "Must be 0 or more.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(ConnectTimeout, TimeSpan.Zero, nameof(ConnectTimeout));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(ReadTimeout, TimeSpan.Zero, nameof(ReadTimeout));
        ArgumentOutOfRangeException.ThrowIfNegative(ReconnectAttempts, nameof(ReconnectAttempts));
    }
}
