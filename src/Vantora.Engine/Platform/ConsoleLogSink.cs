namespace Vantora.Engine.Platform;

/// <summary>Writes log lines to standard error, keeping standard output free for a program's own results.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private static readonly object WriteLock = new();

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "Warning: ",
            LogLevel.Error => "Error: ",
            _ => string.Empty
        };
        lock (WriteLock)
        {
            // A log line may quote a server's text: its own line breaks stay, every other control goes.
            Console.Error.WriteLine(prefix + SafeText.CleanKeepingLines(entry.Text));
        }
    }
}
