using System.Buffers.Binary;
using System.Text;

namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// Reads the ARTIST and TITLE of a Vorbis comment list (the tag block Vorbis, Opus and FLAC
/// share: a vendor string, then "KEY=value" strings in UTF-8, each with a little-endian length).
/// </summary>
internal static class VorbisComments
{
    /// <summary>
    /// The first ARTIST and TITLE in <paramref name="list"/> (empty when absent); false when the
    /// list is cut short or malformed.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> list, out string artist, out string title)
    {
        artist = string.Empty;
        title = string.Empty;
        if (!TrySkipString(ref list) || list.Length < 4)
        {
            return false;
        }

        uint count = BinaryPrimitives.ReadUInt32LittleEndian(list);
        list = list[4..];
        for (uint i = 0; i < count; i++)
        {
            if (list.Length < 4)
            {
                return false;
            }

            uint length = BinaryPrimitives.ReadUInt32LittleEndian(list);
            if (length > list.Length - 4)
            {
                return false;
            }

            var comment = list.Slice(4, (int)length);
            list = list[(4 + (int)length)..];
            int eq = comment.IndexOf((byte)'=');
            if (eq < 0)
            {
                continue;
            }

            var key = comment[..eq];
            if (artist.Length == 0 && Ascii.EqualsIgnoreCase(key, "ARTIST"u8))
            {
                artist = Encoding.UTF8.GetString(comment[(eq + 1)..]).Trim();
            }
            else if (title.Length == 0 && Ascii.EqualsIgnoreCase(key, "TITLE"u8))
            {
                title = Encoding.UTF8.GetString(comment[(eq + 1)..]).Trim();
            }
        }

        return true;
    }

    private static bool TrySkipString(ref ReadOnlySpan<byte> list)
    {
        if (list.Length < 4)
        {
            return false;
        }

        uint length = BinaryPrimitives.ReadUInt32LittleEndian(list);
        if (length > list.Length - 4)
        {
            return false;
        }

        list = list[(4 + (int)length)..];
        return true;
    }
}
