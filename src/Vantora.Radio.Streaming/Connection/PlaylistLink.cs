namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// A link that serves a playlist (.pls, .m3u) instead of audio, as station web sites hand them out:
/// recognised by its media type or its address, read into the stream addresses it lists. Only
/// http and https entries count: a playlist from a server must not point the player at local files.
/// </summary>
public static class PlaylistLink
{
    /// <summary>The most a playlist may be; a longer body is not a playlist.</summary>
    public const int MAX_BYTES = 64 * 1024;

    private static readonly string[] MediaTypes =
    [
        "audio/x-scpls", "application/pls+xml", "audio/mpegurl", "audio/x-mpegurl", "application/x-mpegurl",
        "application/vnd.apple.mpegurl", "application/vnd.apple.mpegurl.audio"
    ];

    private static readonly string[] Extensions = [".pls", ".m3u", ".m3u8"];

    // Tags only an HLS media or master playlist has.
    private static readonly string[] HlsTags = ["#EXT-X-TARGETDURATION", "#EXT-X-MEDIA-SEQUENCE", "#EXT-X-STREAM-INF", "#EXT-X-VERSION"];

    /// <summary>Whether a response for <paramref name="url"/> of <paramref name="mediaType"/> is a playlist.</summary>
    public static bool IsPlaylist(string url, string? mediaType)
    {
        if (mediaType != null && MediaTypes.Contains(mediaType, StringComparer.OrdinalIgnoreCase))
        {
            return true;
        }

        if (mediaType != null && (mediaType.StartsWith("audio/", StringComparison.OrdinalIgnoreCase) || mediaType.Contains("ogg", StringComparison.OrdinalIgnoreCase)))
        {
            return false;
        }

        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        return Extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Whether <paramref name="text"/> is an HLS playlist (segments of a stream, not stream addresses).</summary>
    public static bool IsHls(string text) => HlsTags.Any(t => text.Contains(t, StringComparison.OrdinalIgnoreCase));

    /// <summary>The http and https addresses of a .pls ("FileN=") or .m3u playlist, in order.</summary>
    public static IReadOnlyList<string> Addresses(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var addresses = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("File", StringComparison.OrdinalIgnoreCase) && line.IndexOf('=') is var eq and > 4)
            {
                line = line[(eq + 1)..].Trim();
            }

            if (Uri.TryCreate(line, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                addresses.Add(line);
            }
        }

        return addresses;
    }
}
