namespace Vantora.Engine.Platform;

/// <summary>Receives every log line. Called on the thread that logged, so it must be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Takes one log line, on the thread that logged it.</summary>
    void Write(in LogEntry entry);
}
