using System.Collections.Concurrent;
using Vantora.Engine.Platform;

namespace Tunewell.TestBench;

/// <summary>
/// Collects engine log lines from any thread until the main thread takes them. Attach with
/// <see cref="Log.AddSink"/>; <see cref="TryTake"/> never blocks the writer.
/// </summary>
public sealed class LogFeed : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> pending = new();

    public void Write(in LogEntry entry) => pending.Enqueue(entry);

    public bool TryTake(out LogEntry entry) => pending.TryDequeue(out entry);

    /// <summary>
    /// The line as a person reads it: the level in front of warnings and errors, as on the console,
    /// and without control characters (a server's metadata carries zero padding), line breaks kept.
    /// </summary>
    public static string Format(in LogEntry entry)
    {
        var text = entry.Level switch
        {
            LogLevel.Warning => "Warning: " + entry.Text,
            LogLevel.Error => "Error: " + entry.Text,
            _ => entry.Text,
        };
        return text.Any(IsHidden) ? new string(text.Where(c => !IsHidden(c)).ToArray()) : text;
    }

    private static bool IsHidden(char c) => char.IsControl(c) && c is not '\n' and not '\r' and not '\t';
}
