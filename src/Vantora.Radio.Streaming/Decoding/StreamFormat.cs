using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding.Mp3;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// What a stream really is, from its media type and its first bytes: stations are often listed
/// with the wrong format, and the bytes the server sends are what must be decoded.
/// </summary>
public static class StreamFormat
{
    private static readonly (string MediaType, string Codec)[] Unsupported =
    [
        ("audio/aac", "AAC"), ("audio/aacp", "AAC"), ("audio/x-aac", "AAC"), ("audio/mp4", "AAC"), ("audio/x-m4a", "AAC"),
        ("audio/flac", "FLAC"), ("audio/x-flac", "FLAC"), ("audio/opus", "Opus"), ("audio/wav", "WAV"), ("audio/x-wav", "WAV")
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
    /// The format of a stream that starts with <paramref name="head"/>: Ogg Vorbis, MP3 (confirmed
    /// frames, possibly behind a tag or mid-frame), or null with <paramref name="unsupported"/> naming
    /// a codec that cannot be played (AAC, Opus) or empty when the bytes say nothing.
    /// </summary>
    public static AudioFormat? Sniff(ReadOnlySpan<byte> head, out string unsupported)
    {
        unsupported = string.Empty;
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8))
        {
            if (head.IndexOf("OpusHead"u8) is >= 0 and < 64)
            {
                unsupported = "Opus";
                return null;
            }

            return AudioFormat.OGG;
        }

        if (Mp3Sync.FindAudioStart(head, out _) >= 0)
        {
            return AudioFormat.MP3;
        }

        if (IsAdts(head))
        {
            unsupported = "AAC";
        }

        return null;
    }

    // AAC in ADTS frames, as AAC radio sends it: a 12-bit sync with layer 0, confirmed by the next frame.
    private static bool IsAdts(ReadOnlySpan<byte> head)
    {
        for (var i = 0; i + 7 <= head.Length && i < 4096; i++)
        {
            if (head[i] != 0xFF || (head[i + 1] & 0xF6) != 0xF0)
            {
                continue;
            }

            var length = ((head[i + 3] & 3) << 11) | (head[i + 4] << 3) | (head[i + 5] >> 5);
            var next = i + length;
            if (length > 7 && next + 2 <= head.Length && head[next] == 0xFF && (head[next + 1] & 0xF6) == 0xF0)
            {
                return true;
            }
        }

        return false;
    }
}
