using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding.Aac;
using Vantora.Radio.Streaming.Decoding.Mp3;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// What a stream really is, from its first bytes, then its media type, then what the station is
/// listed as: stations are often listed with the wrong format, and the bytes the server sends are
/// what must be decoded.
/// </summary>
public static class StreamFormat
{
    private static readonly (string MediaType, string Codec)[] Unsupported =
    [
        ("audio/mp4", "MP4"), ("audio/x-m4a", "MP4"), ("audio/m4a", "MP4"), ("audio/wav", "WAV"), ("audio/x-wav", "WAV"), ("audio/wave", "WAV")
    ];

    private static readonly (string MediaType, AudioFormat Format)[] Known =
    [
        ("audio/mpeg", AudioFormat.MP3), ("audio/mp3", AudioFormat.MP3), ("audio/opus", AudioFormat.OPUS),
        ("audio/flac", AudioFormat.FLAC), ("audio/x-flac", AudioFormat.FLAC),
        ("audio/aac", AudioFormat.AAC), ("audio/aacp", AudioFormat.AAC), ("audio/x-aac", AudioFormat.AAC)
    ];

    /// <summary>Whether <paramref name="mediaType"/> names a codec the player cannot decode, and which.</summary>
    public static bool IsUnsupported(string mediaType, out string codec)
    {
        foreach (var (type, name) in Unsupported)
        {
            if (string.Equals(type, mediaType, StringComparison.OrdinalIgnoreCase))
            {
                codec = name;
                return true;
            }
        }

        codec = string.Empty;
        return false;
    }

    /// <summary>
    /// The format a Content-Type header names (with its parameters, as in "audio/ogg; codecs=opus"),
    /// or null when it names none that plays. Plain Ogg types stand for Vorbis unless their codecs say otherwise.
    /// </summary>
    public static AudioFormat? FromContentType(string? contentType)
    {
        if (string.IsNullOrWhiteSpace(contentType))
        {
            return null;
        }

        var separator = contentType.IndexOf(';');
        var mediaType = (separator < 0 ? contentType : contentType[..separator]).Trim();
        foreach (var (type, format) in Known)
        {
            if (string.Equals(type, mediaType, StringComparison.OrdinalIgnoreCase))
            {
                return format;
            }
        }

        if (!mediaType.Contains("ogg", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var parameters = separator < 0 ? string.Empty : contentType[separator..];
        return parameters.Contains("opus", StringComparison.OrdinalIgnoreCase) ? AudioFormat.OPUS
            : parameters.Contains("flac", StringComparison.OrdinalIgnoreCase) ? AudioFormat.OGG_FLAC
            : AudioFormat.OGG;
    }

    /// <summary>
    /// The format to decode: what <paramref name="head"/> shows, else what <paramref name="contentType"/>
    /// names, else <paramref name="listed"/> (MP3 when the station names none). Null with
    /// <paramref name="unsupported"/> naming the codec when the bytes show one that cannot be played.
    /// </summary>
    public static AudioFormat? Decide(ReadOnlySpan<byte> head, string? contentType, AudioFormat listed, out string unsupported) =>
        Sniff(head, out unsupported) ?? (unsupported.Length > 0 ? null
            : FromContentType(contentType) ?? (listed == AudioFormat.UNKNOWN ? AudioFormat.MP3 : listed));

    /// <summary>
    /// The format of a stream that starts with <paramref name="head"/>: an Ogg stream by the codec of
    /// its first packet, native FLAC, MP3 or AAC by confirmed frames (possibly behind a tag or
    /// mid-frame), or null with <paramref name="unsupported"/> naming a format that cannot be played
    /// (WAV, MP4) or empty when the bytes say nothing.
    /// </summary>
    public static AudioFormat? Sniff(ReadOnlySpan<byte> head, out string unsupported)
    {
        unsupported = string.Empty;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8))
        {
            // The first page holds only the identification packet, well inside its first 64 bytes.
            var first = head[..Math.Min(head.Length, 64)];
            return first.IndexOf("OpusHead"u8) >= 0 ? AudioFormat.OPUS
                : first.IndexOf("\u007FFLAC"u8) >= 0 ? AudioFormat.OGG_FLAC
                : AudioFormat.OGG;
        }

        var afterTag = Id3v2Tag.Length(head);
        if (head.Length >= afterTag + 4 && head.Slice(afterTag, 4).SequenceEqual("fLaC"u8))
        {
            return AudioFormat.FLAC;
        }

        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            unsupported = "WAV";
            return null;
        }

        if (head.Length >= 8 && head.Slice(4, 4).SequenceEqual("ftyp"u8))
        {
            unsupported = "MP4";
            return null;
        }

        if (Mp3Sync.FindAudioStart(head, out _) >= 0)
        {
            return AudioFormat.MP3;
        }

        return AdtsSync.FindConfirmedFrame(head[..Math.Min(head.Length, Mp3Sync.SEARCH_LIMIT)], null, out _, out _) >= 0 ? AudioFormat.AAC : null;
    }
}
