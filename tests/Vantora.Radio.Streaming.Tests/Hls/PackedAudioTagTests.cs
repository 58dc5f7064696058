/*
 * Tests PackedAudioTag.TryRead, which reads the ID3 tag at the front of a packed audio segment and
 * gives its length, the song title and the timestamp. The tags are built by hand from Frame,
 * Terminator and the two size encoders, so that versions 3 and 4, each text encoding and the
 * extended header can be combined. Damaged tags must not throw: they give a null title and a
 * timestamp of -1.
 */
using System.Text;
using Vantora.Radio.Streaming.Hls;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Hls;

public class PackedAudioTagTests
{
    /// <summary>
    /// The closing zero byte is part of the PRIV layout: it separates the owner's name from the
    /// timestamp.
    /// </summary>
    private static readonly byte[] Owner = Encoding.ASCII.GetBytes("com.apple.streaming.transportStreamTimestamp\0");

    [Theory]
    [InlineData(4, 3, false, "Artist - Süd")]
    [InlineData(4, 0, true, "Artist - Süd")]
    [InlineData(3, 1, false, "Artist - Süd")]
    [InlineData(3, 1, true, "Artist - ♪")]
    [InlineData(4, 2, false, "Artist - ♪")]
    public void TheTimestampAndTitleAreReadFromEitherVersionAndAnyTextEncoding(int version, byte encoding, bool extendedHeader, string title)
    {
        // A 33-bit time: the top bit must survive.
        const long timestamp = (1L << 32) + 12345;
        // The tag's encoding byte decides how the title is stored. Encoding 1 is UTF-16 with a
        // byte order mark, here FF FE for little-endian; encoding 2 is big-endian without one.
        byte[] text = encoding switch
        {
            0 => Encoding.Latin1.GetBytes(title),
            1 => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(title)],
            2 => Encoding.BigEndianUnicode.GetBytes(title),
            _ => Encoding.UTF8.GetBytes(title),
        };
        // Eight big-endian bytes: 00 00 00 01 is bit 32, and 00 00 30 39 is 12345.
        byte[] stamp = [.. Owner, 0, 0, 0, 1, 0, 0, 0x30, 0x39];
        byte[] frames = [.. Frame("PRIV", stamp, version), .. Frame("TIT2", [encoding, .. text, .. Terminator(encoding)], version)];
        // The extended header's size counts itself in version 4, so 6 means six bytes in all. In
        // version 3 it leaves out its own four bytes, so 6 means ten.
        byte[] extended = !extendedHeader ? [] : version == 4 ? [0, 0, 0, 6, 1, 0] : [0, 0, 0, 6, 0, 0, 0, 0, 0, 0];
        byte[] body = [.. extended, .. frames];
        byte[] audio = [0xFF, 0xF1, 0x50, 0x80];
        // Flag 0x40 announces the extended header. The size in the tag's header covers everything
        // after its ten bytes, but not the audio.
        byte[] segment = [.. "ID3"u8, (byte)version, 0, (byte)(extendedHeader ? 0x40 : 0), .. SyncSafe(body.Length), .. body, .. audio];

        Assert.True(PackedAudioTag.TryRead(segment, out int length, out var readTitle, out long readTimestamp));
        Assert.Equal(segment.Length - audio.Length, length);
        Assert.Equal(title, readTitle);
        Assert.Equal(timestamp, readTimestamp);
    }

    [Theory]
    [InlineData("no tag")]
    [InlineData("cut short")]
    [InlineData("frame too long")]
    public void ASegmentWithoutAWholeTagIsPassedOnAsItIs(string damage)
    {
        byte[] frames = Frame("TIT2", [3, .. "Song"u8], 4);
        byte[] tag = [.. "ID3"u8, 4, 0, 0, .. SyncSafe(frames.Length), .. frames];
        // In the tag, bytes 0 to 9 are the header, 10 to 13 the frame's id and 14 to 17 its size.
        // The last case claims 500 bytes for a frame of 5.
        byte[] segment = damage switch
        {
            "no tag" => [0xFF, 0xF1, 0x50, 0x80, 0, 0, 0, 0, 0, 0, 0],
            "cut short" => tag[..^3],
            _ => [.. tag[..14], .. SyncSafe(500), .. tag[18..]],
        };

        bool read = PackedAudioTag.TryRead(segment, out int length, out var title, out long timestamp);

        // A frame running past the tag spoils only that frame: the tag's own size still holds, so
        // its length is given and the audio behind it can be found. A missing or cut tag gives
        // length 0.
        Assert.Equal(damage == "frame too long", read);
        Assert.Equal(read ? tag.Length : 0, length);
        Assert.Null(title);
        Assert.Equal(-1, timestamp);
    }

    /// <summary>
    /// The two UTF-16 encodings end a text with two zero bytes, the others with one.
    /// </summary>
    private static byte[] Terminator(byte encoding) => encoding is 1 or 2 ? [0, 0] : [0];

    /// <summary>
    /// Version 4 stores the frame size sync-safe, version 3 as a plain big-endian number. The two
    /// zeros are the frame's flags.
    /// </summary>
    private static byte[] Frame(string id, byte[] body, int version) =>
        [.. Encoding.ASCII.GetBytes(id), .. version == 4 ? SyncSafe(body.Length) : BigEndian(body.Length), 0, 0, .. body];

    /// <summary>
    /// Seven bits to a byte, with the top bit clear: 500 becomes 00 00 03 74, where BigEndian gives
    /// 00 00 01 F4. Values must stay below 2^28.
    /// </summary>
    private static byte[] SyncSafe(int value) =>
        [(byte)((value >> 21) & 0x7F), (byte)((value >> 14) & 0x7F), (byte)((value >> 7) & 0x7F), (byte)(value & 0x7F)];

    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
