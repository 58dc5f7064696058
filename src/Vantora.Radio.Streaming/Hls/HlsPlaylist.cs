using System.Globalization;

namespace Vantora.Radio.Streaming.Hls;

/// <summary>
/// Reads an HLS playlist (M3U8): a master playlist of variants, or a media playlist of segments.
/// Outside input is never trusted to be well formed: a playlist that cannot be used gives its
/// reason instead of a playlist, and an encrypted one (EXT-X-KEY or EXT-X-SESSION-KEY with a
/// method other than NONE) is refused by name, as there is no key handling.
/// </summary>
public sealed class HlsPlaylist
{
    private HlsPlaylist(HlsMasterPlaylist? master, HlsMediaPlaylist? media, string? problem)
    {
        Master = master;
        Media = media;
        Problem = problem;
    }

    /// <summary>The variants, when the text was a master playlist.</summary>
    public HlsMasterPlaylist? Master { get; }

    /// <summary>The segments, when the text was a media playlist.</summary>
    public HlsMediaPlaylist? Media { get; }

    /// <summary>Why the text cannot be played, in a sentence for the user; null when it can.</summary>
    public string? Problem { get; }

    /// <summary>Reads <paramref name="text"/>, loaded from <paramref name="location"/> (relative URIs resolve against it).</summary>
    public static HlsPlaylist Parse(string text, Uri location)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(location);
        // Some servers start the text with a byte-order mark and end lines with CR LF.
        var lines = text.TrimStart('\uFEFF').Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        if (lines.Count == 0 || !lines[0].StartsWith("#EXTM3U", StringComparison.Ordinal))
        {
            return Fail("The address does not give an HLS playlist (its first line is not #EXTM3U).");
        }

        if (lines.Any(l => l.StartsWith("#EXT-X-STREAM-INF:", StringComparison.Ordinal)))
        {
            return ParseMaster(lines, location);
        }

        return ParseMedia(lines, location);
    }

    private static HlsPlaylist ParseMaster(List<string> lines, Uri location)
    {
        var variants = new List<HlsVariant>();
        for (var i = 1; i < lines.Count; i++)
        {
            if (Encryption(lines[i]) is { } method)
            {
                return Encrypted(method);
            }

            if (!lines[i].StartsWith("#EXT-X-STREAM-INF:", StringComparison.Ordinal))
            {
                continue;
            }

            var attributes = HlsAttributes.Parse(lines[i]["#EXT-X-STREAM-INF:".Length..]);
            var uriLine = lines.Skip(i + 1).FirstOrDefault(l => !l.StartsWith('#'));
            if (uriLine is null || !long.TryParse(attributes.GetValueOrDefault("BANDWIDTH"), NumberStyles.None, CultureInfo.InvariantCulture, out var bandwidth) ||
                !Uri.TryCreate(location, uriLine, out var uri))
            {
                return Fail($"The playlist's variant on line {i + 1} has no usable BANDWIDTH or address.");
            }

            if (!IsWeb(uri))
            {
                return NotWeb(i);
            }

            var codecs = attributes.GetValueOrDefault("CODECS") ?? "";
            var hasVideo = attributes.ContainsKey("RESOLUTION") || codecs.Split(',').Any(IsVideoCodec);
            variants.Add(new HlsVariant(uri, bandwidth, codecs, hasVideo));
        }

        return new HlsPlaylist(new HlsMasterPlaylist(variants), null, null);
    }

    private static HlsPlaylist ParseMedia(List<string> lines, Uri location)
    {
        double? target = null;
        long sequence = 0;
        var ended = false;
        var segments = new List<HlsSegment>();
        double? duration = null;
        var title = "";
        var discontinuity = false;
        for (var i = 1; i < lines.Count; i++)
        {
            var line = lines[i];
            if (Encryption(line) is { } method)
            {
                return Encrypted(method);
            }

            if (line.StartsWith("#EXT-X-TARGETDURATION:", StringComparison.Ordinal))
            {
                if (!TryNumber(line["#EXT-X-TARGETDURATION:".Length..], out var seconds) || seconds <= 0)
                {
                    return Fail($"The playlist's target duration on line {i + 1} is not a number of seconds.");
                }

                target = seconds;
            }
            else if (line.StartsWith("#EXT-X-MEDIA-SEQUENCE:", StringComparison.Ordinal))
            {
                if (!long.TryParse(line["#EXT-X-MEDIA-SEQUENCE:".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out sequence))
                {
                    return Fail($"The playlist's media sequence on line {i + 1} is not a whole number.");
                }
            }
            else if (line.StartsWith("#EXTINF:", StringComparison.Ordinal))
            {
                var value = line["#EXTINF:".Length..];
                var comma = value.IndexOf(',');
                if (!TryNumber(comma < 0 ? value : value[..comma], out var seconds) || seconds < 0)
                {
                    return Fail($"The segment duration on line {i + 1} is not a number of seconds.");
                }

                duration = seconds;
                title = comma < 0 ? "" : value[(comma + 1)..].Trim();
            }
            else if (line == "#EXT-X-DISCONTINUITY")
            {
                discontinuity = true;
            }
            else if (line == "#EXT-X-ENDLIST")
            {
                ended = true;
            }
            else if (!line.StartsWith('#'))
            {
                if (duration is not { } seconds)
                {
                    return Fail($"The segment on line {i + 1} has no #EXTINF duration before it.");
                }

                if (!Uri.TryCreate(location, line, out var uri))
                {
                    return Fail($"The segment address on line {i + 1} is not a valid address.");
                }

                if (!IsWeb(uri))
                {
                    return NotWeb(i);
                }

                segments.Add(new HlsSegment(uri, seconds, title, sequence + segments.Count, discontinuity));
                duration = null;
                title = "";
                discontinuity = false;
            }
        }

        if (target is not { } targetDuration)
        {
            return Fail("The playlist has neither variants nor a target duration: it is not an HLS playlist that can be played.");
        }

        return new HlsPlaylist(null, new HlsMediaPlaylist(targetDuration, ended, segments), null);
    }

    // The method of a key tag that encrypts, or null for any other line (and for METHOD=NONE).
    private static string? Encryption(string line)
    {
        var colon = line.IndexOf(':');
        if (colon < 0 || line[..colon] is not ("#EXT-X-KEY" or "#EXT-X-SESSION-KEY"))
        {
            return null;
        }

        var method = HlsAttributes.Parse(line[(colon + 1)..]).GetValueOrDefault("METHOD") ?? "";
        return method == "NONE" ? null : method;
    }

    private static readonly string[] VideoCodecs = ["avc1", "avc3", "hvc1", "hev1", "dvh1", "vp8", "vp09", "av01"];

    private static bool IsVideoCodec(string codec) =>
        VideoCodecs.Any(prefix => codec.Trim().StartsWith(prefix, StringComparison.OrdinalIgnoreCase));

    // A playlist from the web must not send the player to a local file or another kind of address.
    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static HlsPlaylist NotWeb(int index) =>
        Fail($"The playlist's address on line {index + 1} is not an http or https address, so it is not followed.");

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);

    private static HlsPlaylist Encrypted(string method) =>
        Fail($"The station's HLS stream is encrypted (EXT-X-KEY METHOD={method}), which cannot be played.");

    private static HlsPlaylist Fail(string problem) => new(null, null, problem);
}
