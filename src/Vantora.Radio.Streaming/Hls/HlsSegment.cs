namespace Vantora.Radio.Streaming.Hls;

/// <summary>One media segment of a media playlist.</summary>
/// <param name="Uri">The segment, resolved against the playlist's address.</param>
/// <param name="Duration">Seconds it plays (EXTINF).</param>
/// <param name="Title">The title after the EXTINF duration, or empty.</param>
/// <param name="Sequence">Its media sequence number.</param>
/// <param name="Discontinuity">Whether an EXT-X-DISCONTINUITY comes before it: its encoding may differ from the segment before.</param>
public sealed record HlsSegment(Uri Uri, double Duration, string Title, long Sequence, bool Discontinuity);
