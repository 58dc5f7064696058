/*
 * Builds a complete PNG file in memory from one number, with no image library. Png picks a colour
 * through Colour, fills uncompressed rows, compresses them with zlib and writes the signature
 * followed by the IHDR, IDAT and IEND chunks in the order the format demands. Chunk frames each
 * part with its length and a checksum taken from CrcTable, which is filled once when the type is
 * initialised and only read afterwards.
 */
using System.IO.Compression;

namespace Tunewell.Station.RadioBrowser;

/// <summary>Small PNG icons for the local directory's stations: a coloured square per number, made in memory.</summary>
internal static class FaviconImage
{
    private const int Size = 32;
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>A 32 × 32 RGB PNG whose colour follows from <paramref name="number"/>, with a light diagonal.</summary>
    public static byte[] Png(int number)
    {
        var (r, g, b) = Colour(number);
        // Each row is one filter byte plus 3 bytes per pixel, 1 + 32 * 3 = 97. The filter byte
        // stays 0 (no filter), so only the colours are written below.
        var pixels = new byte[Size * (1 + Size * 3)];
        for (var y = 0; y < Size; y++)
        {
            var row = y * (1 + Size * 3);
            for (var x = 0; x < Size; x++)
            {
                var light = Math.Abs(x - y) < 3;
                pixels[row + 1 + x * 3] = light ? (byte)255 : r;
                pixels[row + 2 + x * 3] = light ? (byte)255 : g;
                pixels[row + 3 + x * 3] = light ? (byte)255 : b;
            }
        }

        using var compressed = new MemoryStream();
        // The zlib stream must be disposed before compressed is read, since that writes the last
        // block and checksum; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(pixels);
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", [0, 0, 0, Size, 0, 0, 0, Size, 8, 2, 0, 0, 0]);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static (byte, byte, byte) Colour(int number)
    {
        // Hues spread by the golden angle, so neighbouring numbers look different.
        var hue = number * 137.508 % 360 / 60;
        var x = (byte)(200 * (1 - Math.Abs(hue % 2 - 1)));
        return (int)hue switch
        {
            0 => (200, x, 40),
            1 => (x, 200, 40),
            2 => (40, 200, x),
            3 => (40, x, 200),
            4 => (x, 40, 200),
            _ => (200, 40, x),
        };
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        // The length counts the data alone, while the CRC covers type and data.
        WriteBigEndian(png, (uint)data.Length);
        png.Write(typeBytes);
        png.Write(data);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes.Concat(data))
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        WriteBigEndian(png, crc ^ 0xFFFFFFFFu);
    }

    private static void WriteBigEndian(Stream stream, uint value) =>
        stream.Write([(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value]);

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
