namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>The two checksums of a FLAC frame: CRC-8 over its header, CRC-16 over the whole frame.</summary>
internal static class FlacCrc
{
    private static readonly byte[] Crc8Table = MakeTable(0x07, 8).Select(v => (byte)v).ToArray();
    private static readonly ushort[] Crc16Table = MakeTable(0x8005, 16).Select(v => (ushort)v).ToArray();

    /// <summary>CRC-8 (polynomial x^8 + x^2 + x + 1, initial 0) of <paramref name="data"/>.</summary>
    public static byte Crc8(ReadOnlySpan<byte> data)
    {
        byte crc = 0;
        foreach (byte b in data)
        {
            crc = Crc8Table[crc ^ b];
        }

        return crc;
    }

    /// <summary>CRC-16 (polynomial x^16 + x^15 + x^2 + 1, initial 0) of <paramref name="data"/>.</summary>
    public static ushort Crc16(ReadOnlySpan<byte> data)
    {
        ushort crc = 0;
        foreach (byte b in data)
        {
            crc = (ushort)((crc << 8) ^ Crc16Table[(crc >> 8) ^ b]);
        }

        return crc;
    }

    private static int[] MakeTable(int polynomial, int width)
    {
        int top = 1 << (width - 1);
        int mask = (1 << width) - 1;
        var table = new int[256];
        for (int i = 0; i < 256; i++)
        {
            int crc = i << (width - 8);
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & top) != 0 ? ((crc << 1) ^ polynomial) & mask : (crc << 1) & mask;
            }

            table[i] = crc;
        }

        return table;
    }
}
