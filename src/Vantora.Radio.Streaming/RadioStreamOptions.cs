using Microsoft.Extensions.Logging;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Reading;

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

    // What the engine's radio player sets beside the public options.

    /// <summary>Whether the station is asked for song titles ("Icy-MetaData: 1"); without, the body is all audio.</summary>
    internal bool WithTitles { get; init; } = true;

    /// <summary>Bytes the cache holds; 0 sizes it from <see cref="BufferSize"/>.</summary>
    internal int CacheSize { get; init; }

    /// <summary>Bytes the reader asks the body for at a time.</summary>
    internal int ChunkSize { get; init; } = 16 * 1024;

    /// <summary>The format played when neither the first bytes nor the media type tell it.</summary>
    internal AudioFormat FallbackFormat { get; init; } = AudioFormat.MP3;

    /// <summary>The host's certificate check, credentials and traffic counters; none when null.</summary>
    internal IStationReaderHooks? Hooks { get; init; }

    /// <summary>Whether each placed song is kept for <see cref="RadioStream.TryTakeSong"/> too.</summary>
    internal bool KeepsSongs { get; init; }

    /// <summary>Whether a refill after the cache ran dry that brings under three quarters of real time ends the stream (the player's rule: such a station pauses more than it plays).</summary>
    internal bool FailsSlowRefill { get; init; }

    /// <summary>Whether failures are logged here; a host that words and logs them itself turns it off.</summary>
    internal bool LogsFailures { get; init; } = true;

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
