using System.Text;

namespace Tunewell.Station;

/// <summary>
/// Builds ICY metadata blocks: one length byte L, then L × 16 bytes of text padded with zeros.
/// </summary>
internal static class MetadataBlock
{
    /// <summary>Largest block text: the length byte counts up to 255 sixteen-byte units.</summary>
    public const int MaxTextBytes = 255 * 16;

    /// <summary>The block that says nothing changed: a single zero length byte.</summary>
    public static readonly byte[] Empty = [0];

    /// <summary>
    /// The block for "StreamTitle='…';StreamUrl='…';" in <paramref name="encoding"/>; a title too
    /// long for one block is shortened so that the block stays well formed.
    /// </summary>
    public static byte[] Build(string title, string? streamUrl, Encoding encoding)
    {
        string tail = streamUrl is null ? "';" : "';StreamUrl='" + streamUrl + "';";
        int room = MaxTextBytes - encoding.GetByteCount("StreamTitle='" + tail);
        if (encoding.GetByteCount(title) > room)
        {
            title = Shorten(title, Math.Max(0, room), encoding);
        }

        byte[] text = encoding.GetBytes("StreamTitle='" + title + tail);
        int units = (Math.Min(text.Length, MaxTextBytes) + 15) / 16;
        var block = new byte[1 + units * 16];
        block[0] = (byte)units;
        text.AsSpan(0, Math.Min(text.Length, MaxTextBytes)).CopyTo(block.AsSpan(1));
        return block;
    }

    // The longest prefix whose encoding fits (binary search: titles are at most a few KiB).
    private static string Shorten(string title, int room, Encoding encoding)
    {
        int low = 0, high = title.Length;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (encoding.GetByteCount(title.AsSpan(0, mid)) <= room)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return title[..low];
    }
}
