using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Vantora.Radio.Streaming;

/// <summary>
/// Where the streaming pieces that belong to no stream (a cache made on its own) report. A host
/// installs its own log here once at start-up; until then nothing is logged.
/// </summary>
public static class StreamingLog
{
    private static ILogger fallback = NullLogger.Instance;

    /// <summary>The log of pieces made without one; any thread.</summary>
    public static ILogger Default
    {
        get => Volatile.Read(ref fallback);
        set => Volatile.Write(ref fallback, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Logs <paramref name="text"/> as it is: texts quote servers, so they are never read as message templates.</summary>
    public static void Say(this ILogger logger, LogLevel level, string text) =>
        logger.Log(level, default, text, null, static (state, _) => state);
}
