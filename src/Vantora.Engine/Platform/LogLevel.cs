namespace Vantora.Engine.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>What happened, for whoever watches.</summary>
    Info,
    /// <summary>Something went wrong but work goes on.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error
}
