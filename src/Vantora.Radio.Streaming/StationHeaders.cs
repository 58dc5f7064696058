namespace Vantora.Radio.Streaming;

/// <summary>What the station said about itself in its response headers; a value it did not send is null.</summary>
/// <param name="Name">"icy-name".</param>
/// <param name="Genre">"icy-genre".</param>
/// <param name="Url">"icy-url", the station's home page.</param>
/// <param name="Notice">"icy-notice2", the server's notice.</param>
/// <param name="Bitrate">"icy-br" in kbit/s.</param>
/// <param name="ContentType">The media type of the body.</param>
/// <param name="MetaInterval">Audio bytes between two metadata blocks ("icy-metaint"); 0 when the stream carries no titles.</param>
public sealed record StationHeaders(string? Name, string? Genre, string? Url, string? Notice, int? Bitrate, string? ContentType, int MetaInterval);
