namespace Vantora.Radio.Streaming;

/// <summary>A stream that could not start; the message is the reason in one sentence, as <see cref="RadioStream.Error"/> gives it.</summary>
public sealed class RadioStreamException(string message) : Exception(message);
