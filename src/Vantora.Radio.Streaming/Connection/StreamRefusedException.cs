namespace Vantora.Radio.Streaming.Connection;

/// <summary>The server answered, but with something that will not play; the message says what to do.</summary>
public sealed class StreamRefusedException(string message) : Exception(message);
