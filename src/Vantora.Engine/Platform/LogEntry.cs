namespace Vantora.Engine.Platform;

/// <summary>One line written to the engine log.</summary>
/// <param name="Level">Severity.</param>
/// <param name="Text">The exact text as the caller wrote it.</param>
/// <param name="Context">The object the line is about, if the caller named one.</param>
public readonly record struct LogEntry(LogLevel Level, string Text, object? Context);
