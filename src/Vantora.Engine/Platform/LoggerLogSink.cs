using Microsoft.Extensions.Logging;

namespace Vantora.Engine.Platform;

/// <summary>
/// Hands the engine log to a host's <see cref="ILogger"/> (Microsoft.Extensions.Logging), so a
/// program that embeds the engine sees its lines among its own, filtered and written as it
/// configures. Add it with <see cref="Log.AddSink"/>; it is called on the thread that logged.
/// </summary>
/// <example>
/// <code>
/// Log.AddSink(new LoggerLogSink(loggerFactory.CreateLogger("Vantora")));
/// </code>
/// </example>
public sealed class LoggerLogSink : ILogSink
{
    private readonly ILogger logger;

    /// <param name="logger">The host's logger; every engine line goes to it.</param>
    public LoggerLogSink(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        this.logger = logger;
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => Microsoft.Extensions.Logging.LogLevel.Warning,
            LogLevel.Error => Microsoft.Extensions.Logging.LogLevel.Error,
            _ => Microsoft.Extensions.Logging.LogLevel.Information,
        };
        if (!logger.IsEnabled(level))
        {
            return;
        }

        // The text is passed as an argument, not as the template: braces in a station's name stay text.
        logger.Log(level, default(EventId), new EngineLine(entry.Text, entry.Context), null, static (line, _) => line.Text);
    }

    /// <summary>The state a structured logger sees: the line and the type of the object it is about.</summary>
    private readonly record struct EngineLine(string Text, object? Context) : IReadOnlyList<KeyValuePair<string, object?>>
    {
        public int Count => 2;

        public KeyValuePair<string, object?> this[int index] => index switch
        {
            0 => new("Text", Text),
            1 => new("Context", Context?.GetType().Name),
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };

        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
        {
            yield return this[0];
            yield return this[1];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
