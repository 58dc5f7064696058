using Vantora.Radio.Streaming.Decoding.Mp3;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>Where a decoder's audio starts in the stream cache, and for MP3 the frame format it was confirmed with.</summary>
/// <param name="Position">The cache position of the first byte the decoder reads.</param>
/// <param name="Mp3">The confirmed MP3 frame format; default for other formats.</param>
public readonly record struct DecoderStart(long Position, Mp3FrameHeader Mp3);
