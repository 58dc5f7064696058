namespace Vantora.Radio.Streaming.Hls;

/// <summary>One stream a master playlist offers (an EXT-X-STREAM-INF and the URI under it).</summary>
/// <param name="Uri">The variant's media playlist, resolved against the master's address.</param>
/// <param name="Bandwidth">Peak bits per second the variant needs (BANDWIDTH).</param>
/// <param name="Codecs">The CODECS attribute as given, or empty.</param>
/// <param name="HasVideo">Whether it carries video: a RESOLUTION, or a video codec in CODECS.</param>
public sealed record HlsVariant(Uri Uri, long Bandwidth, string Codecs, bool HasVideo);
