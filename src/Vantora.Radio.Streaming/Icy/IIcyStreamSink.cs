namespace Vantora.Radio.Streaming.Icy;

/// <summary>Receives what <see cref="IcyMetadataDemultiplexer"/> separates, on the thread that feeds it.</summary>
public interface IIcyStreamSink
{
    /// <summary>A run of audio bytes; the buffer is the caller's read buffer and is reused after the call.</summary>
    void WriteAudio(byte[] buffer, int offset, int count);

    /// <summary>A complete metadata block with its zero padding (never empty); the span is valid for the call only.</summary>
    void ReadMetadata(ReadOnlySpan<byte> block);
}
