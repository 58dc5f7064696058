namespace Tunewell.Tests.Shared;

/// <summary>ID3v2 tags as servers that play files put before the audio.</summary>
public static class Id3v2
{
    /// <summary>An ID3v2.4 tag with a body of <paramref name="size"/> bytes (zeros: padding).</summary>
    public static byte[] Tag(int size)
    {
        var tag = new byte[10 + size];
        "ID3"u8.CopyTo(tag);
        tag[3] = 4;
        tag[6] = (byte)((size >> 21) & 0x7F);
        tag[7] = (byte)((size >> 14) & 0x7F);
        tag[8] = (byte)((size >> 7) & 0x7F);
        tag[9] = (byte)(size & 0x7F);
        return tag;
    }
}
