using System.Buffers.Binary;
using System.Text;
using Vantora.Radio.Streaming.Decoding;

namespace Vantora.Radio.Streaming.Hls;

/// <summary>
/// Reads the ID3v2 tag that starts an HLS packed-audio segment: its length (so the frames after
/// it can be passed on alone), the timestamp of its PRIV frame and its TIT2 title, if any.
/// </summary>
internal static class PackedAudioTag
{
    private const int FRAME_HEADER = 10;
    private static readonly byte[] TimestampOwner = Encoding.ASCII.GetBytes("com.apple.streaming.transportStreamTimestamp\0");

    /// <summary>
    /// The tag at the start of <paramref name="segment"/>: false when it has none (or a broken
    /// one). The title is null when the tag has none, the timestamp −1.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> segment, out int length, out string? title, out long timestamp)
    {
        title = null;
        timestamp = -1;
        length = Id3v2Tag.Length(segment);
        if (length == 0 || length > segment.Length)
        {
            length = 0;
            return false;
        }

        int version = segment[3];
        var frames = segment[Id3v2Tag.HEADER..length];
        if ((segment[5] & 0x40) != 0 && frames.Length >= 4)
        {
            // Version 2.4 counts the extended header in its size; 2.3 leaves its size field out.
            int extended = version >= 4 ? SyncSafe(frames) : BinaryPrimitives.ReadInt32BigEndian(frames) + 4;
            frames = extended >= 0 && extended <= frames.Length ? frames[extended..] : [];
        }

        while (frames.Length >= FRAME_HEADER && frames[0] != 0)
        {
            int size = version >= 4 ? SyncSafe(frames[4..]) : BinaryPrimitives.ReadInt32BigEndian(frames[4..]);
            if (size < 0 || size > frames.Length - FRAME_HEADER)
            {
                break;
            }

            var body = frames.Slice(FRAME_HEADER, size);
            if (frames[..4].SequenceEqual("PRIV"u8) && body.Length == TimestampOwner.Length + 8 && body.StartsWith(TimestampOwner))
            {
                // 33 bits of 90 kHz ticks in eight bytes.
                timestamp = BinaryPrimitives.ReadInt64BigEndian(body[TimestampOwner.Length..]) & 0x1_FFFF_FFFFL;
            }
            else if (frames[..4].SequenceEqual("TIT2"u8) && body.Length > 1)
            {
                title = Text(body[0], body[1..]);
            }

            frames = frames[(FRAME_HEADER + size)..];
        }

        return true;
    }

    private static int SyncSafe(ReadOnlySpan<byte> b) =>
        ((b[0] | b[1] | b[2] | b[3]) & 0x80) != 0 ? -1 : (b[0] << 21) | (b[1] << 14) | (b[2] << 7) | b[3];

    private static string Text(byte encoding, ReadOnlySpan<byte> bytes)
    {
        if (encoding is 1 or 2)
        {
            bytes = bytes[..(bytes.Length & ~1)]; // a stray odd byte is no half of a character
        }

        var text = encoding switch
        {
            0 => Encoding.Latin1.GetString(bytes),
            // UTF-16 with a byte-order mark.
            1 when bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) => Encoding.BigEndianUnicode.GetString(bytes[2..]),
            1 => Encoding.Unicode.GetString(bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) ? bytes[2..] : bytes),
            2 => Encoding.BigEndianUnicode.GetString(bytes),
            _ => Encoding.UTF8.GetString(bytes),
        };
        return text.TrimEnd('\0').Trim();
    }
}
