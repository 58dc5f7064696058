using System.Globalization;
using System.Net.Http.Headers;
using Vantora.Radio.Streaming.Icy;

namespace Vantora.Radio.Streaming;

/// <summary>What the station said about itself in its response headers; a value it did not send is null.</summary>
/// <param name="Name">"icy-name".</param>
/// <param name="Genre">"icy-genre".</param>
/// <param name="Url">"icy-url", the station's home page.</param>
/// <param name="Notice">"icy-notice2", the server's notice.</param>
/// <param name="Bitrate">"icy-br" in kbit/s.</param>
/// <param name="ContentType">The media type of the body.</param>
/// <param name="MetaInterval">Audio bytes between two metadata blocks ("icy-metaint"); 0 when the stream carries no titles.</param>
public sealed record StationHeaders(string? Name, string? Genre, string? Url, string? Notice, int? Bitrate, string? ContentType, int MetaInterval)
{
    /// <summary>The values of a response's <paramref name="headers"/>, their texts cleaned for terminals, logs and file names.</summary>
    internal static StationHeaders Of(HttpResponseHeaders headers, string? contentType, int metaInterval) => new(
        Clean(IcyHeaderValue.Of(headers, "icy-name")), Clean(IcyHeaderValue.Of(headers, "icy-genre")),
        Clean(IcyHeaderValue.Of(headers, "icy-url")), Clean(IcyHeaderValue.Of(headers, "icy-notice2")),
        int.TryParse(IcyHeaderValue.Of(headers, "icy-br"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bitrate) ? bitrate : null,
        contentType, metaInterval);

    // Header texts reach terminals, logs and file names.
    private static string? Clean(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var text = new string(value.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return text.Length == 0 ? null : text;
    }
}
