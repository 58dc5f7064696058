namespace Vantora.Radio.Streaming.Decoding.Ogg;

/// <summary>The CRC-32 of an Ogg page (polynomial 0x04C11DB7, initial 0, not reflected), computed with its own checksum field as zeros.</summary>
internal static class OggCrc
{
    private const int ChecksumOffset = 22;
    private static readonly uint[] Table = MakeTable();

    /// <summary>The checksum of <paramref name="page"/>, reading its checksum field as zeros.</summary>
    public static uint OfPage(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= ChecksumOffset and < ChecksumOffset + 4 ? (byte)0 : page[i];
            crc = (crc << 8) ^ Table[(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint crc = i << 24;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }

            table[i] = crc;
        }

        return table;
    }
}
