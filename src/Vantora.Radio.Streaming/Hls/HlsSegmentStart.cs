namespace Vantora.Radio.Streaming.Hls;

/// <summary>Where one fetched segment begins in the audio an <see cref="HlsReader"/> writes.</summary>
/// <param name="Sequence">Its media sequence number.</param>
/// <param name="Position">Audio bytes written before its first one.</param>
/// <param name="Timestamp">Presentation time of its first frame in 90 kHz ticks (the packed-audio ID3 timestamp or the first PES time); −1 when it carries none.</param>
public readonly record struct HlsSegmentStart(long Sequence, long Position, long Timestamp);
