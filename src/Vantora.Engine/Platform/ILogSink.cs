namespace Vantora.Engine.Platform;

/// <summary>Receives every log line. Called on the thread that logged, so it must be thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
