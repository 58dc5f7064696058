namespace Tunewell.Station;

/// <summary>
/// The Ogg page checksum: CRC-32 with polynomial 0x04C11DB7, not reflected, starting at 0. MPEG
/// program tables use the same CRC starting at 0xFFFFFFFF.
/// </summary>
internal static class OggCrc
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> page, uint initial = 0)
    {
        uint crc = initial;
        foreach (byte b in page)
        {
            crc = (crc << 8) ^ Table[(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int bit = 0; bit < 8; bit++)
            {
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            }

            table[i] = r;
        }

        return table;
    }
}
