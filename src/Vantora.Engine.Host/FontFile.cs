using System.Buffers.Binary;

namespace Vantora.Engine.Host;

/// <summary>
/// One face of a TrueType or OpenType file (a face of a collection, .ttc, too): which characters
/// it has, read from its character map, its vertical metrics, and its bytes in the single-font
/// form the window library loads. Nothing is read until first asked. Main thread.
/// </summary>
internal sealed class FontFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CffTag = 0x4F54544F; // "OTTO"

    private (int first, int last)[]? ranges;
    private bool readable = true;

    public FontFile(string path, int faceIndex = 0)
    {
        this.path = path;
        this.faceIndex = faceIndex;
    }

    public string path { get; }

    public int faceIndex { get; }

    /// <summary>Ascender and descender in font units (the horizontal header's), read with the character map.</summary>
    public (int ascender, int descender) verticalMetrics { get; private set; }

    /// <summary>Font units per em (the font header's).</summary>
    public int unitsPerEm { get; private set; } = 1000;

    /// <summary>
    /// How much of the pixel size the window library gives a glyph's em: it fits ascender to
    /// descender into the size, so faces with tall line metrics draw smaller letters.
    /// </summary>
    public float emFraction
    {
        get
        {
            Ranges();
            var height = verticalMetrics.ascender - verticalMetrics.descender;
            return height > 0 ? (float)unitsPerEm / height : 1f;
        }
    }

    /// <summary>The extension the window library needs to pick its loader: ".otf" for outlines in CFF, else ".ttf".</summary>
    public string fileType { get; private set; } = ".ttf";

    /// <summary>Whether the face maps the character to a glyph; false for a file that cannot be read.</summary>
    public bool HasGlyph(int codepoint)
    {
        var known = Ranges();
        int low = 0, high = known.Length - 1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            if (codepoint < known[middle].first)
            {
                high = middle - 1;
            }
            else if (codepoint > known[middle].last)
            {
                low = middle + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The file's bytes as one font: a face of a collection gets its table directory copied to the
    /// front (table offsets count from the file's start, so they stay right), because the window
    /// library only reads the first face of a file. Null when the file cannot be read.
    /// </summary>
    public byte[]? LoadData()
    {
        Ranges(); // also learns the file type and the metrics
        try
        {
            var data = File.ReadAllBytes(path);
            if (BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag)
            {
                var directory = FaceDirectory(data);
                var length = 12 + (16 * BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(directory + 4)));
                Buffer.BlockCopy(data, directory, data, 0, length);
            }

            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    public override string ToString() => faceIndex == 0 ? path : path + "#" + faceIndex;

    private (int first, int last)[] Ranges()
    {
        if (ranges != null)
        {
            return ranges;
        }

        ranges = [];
        if (!readable)
        {
            return ranges;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            ranges = ReadCoverage(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or InvalidDataException or EndOfStreamException)
        {
            readable = false;
        }

        return ranges;
    }

    private (int first, int last)[] ReadCoverage(Stream stream)
    {
        var header = Read(stream, 0, 12);
        var directory = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(header) == CollectionTag)
        {
            var faces = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
            if (faceIndex >= faces)
            {
                throw new InvalidDataException("The collection has no face " + faceIndex + ".");
            }

            directory = (int)BinaryPrimitives.ReadUInt32BigEndian(Read(stream, 12 + (4 * faceIndex), 4));
            header = Read(stream, directory, 12);
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(header) == CffTag)
        {
            fileType = ".otf";
        }

        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        var records = Read(stream, directory + 12, 16 * tableCount);
        long cmap = -1, hhea = -1, head = -1;
        for (var i = 0; i < tableCount; i++)
        {
            var record = records.AsSpan(16 * i);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            if (tag == 0x636D6170)
            {
                cmap = offset; // "cmap"
            }
            else if (tag == 0x68686561)
            {
                hhea = offset; // "hhea"
            }
            else if (tag == 0x68656164)
            {
                head = offset; // "head"
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("The face has no character map.");
        }

        if (hhea >= 0)
        {
            var metrics = Read(stream, hhea, 8);
            verticalMetrics = (BinaryPrimitives.ReadInt16BigEndian(metrics.AsSpan(4)), BinaryPrimitives.ReadInt16BigEndian(metrics.AsSpan(6)));
        }

        if (head >= 0)
        {
            var units = BinaryPrimitives.ReadUInt16BigEndian(Read(stream, head + 18, 2));
            unitsPerEm = units > 0 ? units : 1000;
        }

        return ReadCharacterMap(stream, cmap);
    }

    /// <summary>The ranges of a Unicode subtable: full-range format 12 preferred, the basic plane's format 4 otherwise.</summary>
    private static (int first, int last)[] ReadCharacterMap(Stream stream, long cmap)
    {
        var head = Read(stream, cmap, 4);
        var count = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(2));
        var records = Read(stream, cmap + 4, 8 * count);
        long best = -1;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var platform = BinaryPrimitives.ReadUInt16BigEndian(records.AsSpan(8 * i));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(records.AsSpan((8 * i) + 2));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            var subtable = cmap + BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan((8 * i) + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(Read(stream, subtable, 2));
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = subtable;
                bestFormat = format;
            }
        }

        return bestFormat switch
        {
            12 => ReadFormat12(stream, best),
            4 => ReadFormat4(stream, best),
            _ => throw new InvalidDataException("The face has no Unicode character map."),
        };
    }

    private static (int first, int last)[] ReadFormat12(Stream stream, long subtable)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(Read(stream, subtable + 12, 4));
        var data = Read(stream, subtable + 16, 12 * groups);
        var result = new (int first, int last)[groups];
        for (var i = 0; i < groups; i++)
        {
            result[i] = ((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 * i)), (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((12 * i) + 4)));
        }

        return Merge(result);
    }

    private static (int first, int last)[] ReadFormat4(Stream stream, long subtable)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(Read(stream, subtable + 6, 2)) / 2;
        var ends = Read(stream, subtable + 14, 2 * segments);
        var starts = Read(stream, subtable + 16 + (2 * segments), 2 * segments);
        var result = new List<(int first, int last)>(segments);
        for (var i = 0; i < segments; i++)
        {
            var first = BinaryPrimitives.ReadUInt16BigEndian(starts.AsSpan(2 * i));
            var last = BinaryPrimitives.ReadUInt16BigEndian(ends.AsSpan(2 * i));
            if (first == 0xFFFF)
            {
                continue; // the closing segment maps nothing
            }

            result.Add((first, last));
        }

        return Merge([.. result]);
    }

    private static (int first, int last)[] Merge((int first, int last)[] found)
    {
        Array.Sort(found, static (a, b) => a.first.CompareTo(b.first));
        var merged = new List<(int first, int last)>(found.Length);
        foreach (var range in found)
        {
            if (merged.Count > 0 && range.first <= merged[^1].last + 1)
            {
                merged[^1] = (merged[^1].first, Math.Max(merged[^1].last, range.last));
            }
            else
            {
                merged.Add(range);
            }
        }

        return [.. merged];
    }

    private static byte[] Read(Stream stream, long offset, int count)
    {
        if (count < 0 || offset < 0 || offset + count > stream.Length)
        {
            throw new InvalidDataException("The font's tables point outside the file.");
        }

        var buffer = new byte[count];
        stream.Position = offset;
        stream.ReadExactly(buffer);
        return buffer;
    }

    private int FaceDirectory(byte[] data) =>
        (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + (4 * faceIndex)));
}
