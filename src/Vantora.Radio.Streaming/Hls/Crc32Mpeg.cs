namespace Vantora.Radio.Streaming.Hls;

/// <summary>The CRC-32 that ends each program-specific table section: polynomial 0x04C11DB7, from all ones, unreflected.</summary>
internal static class Crc32Mpeg
{
    private static readonly uint[] Table = Build();

    /// <summary>Zero when <paramref name="section"/> ends with its own valid CRC.</summary>
    public static uint Compute(ReadOnlySpan<byte> section)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in section)
        {
            crc = (crc << 8) ^ Table[(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] Build()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var c = i << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7 : c << 1;
            }

            table[i] = c;
        }

        return table;
    }
}
