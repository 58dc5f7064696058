/*
 * Formats each log call to text at once and queues it with its level, so a test can later ask for
 * one level's lines in the order they were queued.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vantora.Radio.Streaming.Tests.Support;

/// <summary>Keeps every line a stream logs, from any thread.</summary>
public sealed class ListLogger : ILogger
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> lines = new();

    /// <summary>
    /// Returns a snapshot, so lines logged afterwards need another call.
    /// </summary>
    public IReadOnlyList<string> Texts(LogLevel level) => [.. lines.Where(l => l.Level == level).Select(l => l.Text)];

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        lines.Enqueue((logLevel, formatter(state, exception)));
}
