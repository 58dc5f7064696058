namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>A raw data block that breaks the syntax: damaged bytes, or a tool AAC-LC does not use.</summary>
internal sealed class AacDataException(string message) : Exception(message);
