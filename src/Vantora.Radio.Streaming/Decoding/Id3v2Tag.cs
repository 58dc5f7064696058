namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// Recognises an ID3v2 tag between audio frames, as HLS packed audio puts one at the start of
/// each segment (its timestamp), so that a decoder can pass over it instead of losing sync.
/// </summary>
internal static class Id3v2Tag
{
    /// <summary>Bytes of the tag header, which holds the tag's size.</summary>
    public const int HEADER = 10;

    /// <summary>Whether <paramref name="data"/> may begin a tag (its first three bytes are "ID3").</summary>
    public static bool StartsAt(ReadOnlySpan<byte> data) => data.Length >= 3 && data[..3].SequenceEqual("ID3"u8);

    /// <summary>The whole tag's length from its header at the start of <paramref name="data"/>; 0 when the header is not one.</summary>
    public static int Length(ReadOnlySpan<byte> data)
    {
        if (data.Length < HEADER || !StartsAt(data) || ((data[6] | data[7] | data[8] | data[9]) & 0x80) != 0)
        {
            return 0;
        }

        // The size is syncsafe (seven bits a byte) and leaves out the header and the footer.
        var size = (data[6] << 21) | (data[7] << 14) | (data[8] << 7) | data[9];
        var footer = (data[5] & 0x10) != 0 ? HEADER : 0;
        return HEADER + size + footer;
    }
}
