using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;
using MsLogger = Microsoft.Extensions.Logging.ILogger;

namespace Vantora.Common.Util;

/// <summary>
/// The streaming pieces' log written into the engine log, with <paramref name="context"/> as each
/// line's context (the player that owns the stream). Any thread, as the engine log is.
/// </summary>
public sealed class EngineLogger(object? context) : MsLogger
{
    /// <summary>Sends the log of streaming pieces made without a player (a cache made on its own) to the engine log.</summary>
    public static void InstallAsStreamingDefault() => Vantora.Radio.Streaming.StreamingLog.Default = new EngineLogger(null);

    /// <inheritdoc />
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    /// <inheritdoc />
    public bool IsEnabled(MsLogLevel logLevel) => logLevel != MsLogLevel.None;

    /// <inheritdoc />
    public void Log<TState>(MsLogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        var text = formatter(state, exception);
        switch (logLevel)
        {
            case MsLogLevel.Critical or MsLogLevel.Error:
                Vantora.Engine.Platform.Log.Error(text, context);
                break;
            case MsLogLevel.Warning:
                Vantora.Engine.Platform.Log.Warning(text, context);
                break;
            case MsLogLevel.None:
                break;
            default:
                Vantora.Engine.Platform.Log.Info(text, context);
                break;
        }
    }
}
