using System.Buffers.Binary;
using System.Text;

namespace Tunewell.Station;

/// <summary>
/// Reads the pages of an Ogg Vorbis, Opus or FLAC file: play time from the granule positions,
/// title from the comment header, and where each page starts so that a connection can give every pass of the
/// file its own serial number (a chained stream needs a new one per logical stream).
/// </summary>
internal static class OggFile
{
    private const int PageHeaderSize = 27;

    /// <summary>Reads <paramref name="data"/>; throws <see cref="InvalidDataException"/> when it is not one Vorbis, Opus or FLAC stream.</summary>
    public static StationTrack Read(string path, byte[] data, string? title)
    {
        var offsets = new List<int>();
        var packets = new List<byte[]>();
        var packet = new MemoryStream();
        uint serial = 0;
        long lastGranule = 0;
        int pos = 0;
        while (pos < data.Length)
        {
            var header = data.AsSpan(pos);
            if (header.Length < PageHeaderSize || !header.StartsWith("OggS"u8) || header[4] != 0)
            {
                throw new InvalidDataException($"no Ogg page at byte {pos}");
            }

            int segments = header[26];
            if (header.Length < PageHeaderSize + segments)
            {
                throw new InvalidDataException($"cut Ogg page at byte {pos}");
            }

            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header[14..]);
            if (offsets.Count == 0)
            {
                serial = pageSerial;
            }
            else if (pageSerial != serial)
            {
                throw new InvalidDataException("more than one logical stream");
            }

            long granule = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            if (granule >= 0)
            {
                lastGranule = granule;
            }

            var laces = header.Slice(PageHeaderSize, segments);
            int body = pos + PageHeaderSize + segments;
            int pageEnd = body;
            foreach (byte lace in laces)
            {
                pageEnd += lace;
            }

            if (pageEnd > data.Length)
            {
                throw new InvalidDataException($"cut Ogg page at byte {pos}");
            }

            foreach (byte lace in laces)
            {
                if (packets.Count < 2)
                {
                    packet.Write(data, body, lace);
                    if (lace < 255)
                    {
                        packets.Add(packet.ToArray());
                        packet.SetLength(0);
                    }
                }

                body += lace;
            }

            offsets.Add(pos);
            pos = pageEnd;
        }

        if (packets.Count < 2)
        {
            throw new InvalidDataException("no Ogg headers");
        }

        var (format, sampleRate, nominal, skip, comments) = Codec(packets[0], packets[1]);
        if (sampleRate <= 0 || lastGranule - skip <= 0)
        {
            throw new InvalidDataException("no audio");
        }

        double seconds = (double)(lastGranule - skip) / sampleRate;
        double bytesPerSecond = data.Length / seconds;
        int kbps = nominal > 0 ? (int)Math.Round(nominal / 1000.0) : (int)Math.Round(bytesPerSecond * 8 / 1000);
        return new StationTrack(path, format, data, bytesPerSecond, kbps, seconds,
            title ?? CommentTitle(comments) ?? Path.GetFileNameWithoutExtension(path), [.. offsets]);
    }

    // The codec from the identification header: its format, sample rate (of the granule
    // positions), nominal bitrate (0 when unknown), samples to skip at the start, and where the
    // second header's comment list starts.
    private static (StationFormat Format, int SampleRate, int Nominal, int Skip, byte[] Comments) Codec(byte[] first, byte[] second)
    {
        if (first.Length >= 30 && first.AsSpan(1).StartsWith("vorbis"u8) && second.Length > 7 && second[0] == 3)
        {
            return (StationFormat.Ogg, BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(12)),
                BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(20)), 0, second[7..]);
        }

        if (first.Length >= 19 && first.AsSpan().StartsWith("OpusHead"u8) && second.AsSpan().StartsWith("OpusTags"u8))
        {
            return (StationFormat.OggOpus, 48000, 0, BinaryPrimitives.ReadUInt16LittleEndian(first.AsSpan(10)), second[8..]);
        }

        // 0x7F "FLAC", version, header count, "fLaC", then the STREAMINFO block.
        if (first.Length >= 51 && first[0] == 0x7F && first.AsSpan(1).StartsWith("FLAC"u8) && second.Length > 4)
        {
            int rate = (first[27] << 12) | (first[28] << 4) | (first[29] >> 4);
            return (StationFormat.OggFlac, rate, 0, 0, second[4..]);
        }

        throw new InvalidDataException("no Vorbis, Opus or FLAC identification header");
    }

    /// <summary>
    /// Gives every page of one pass of a file (<paramref name="file"/>, copied to
    /// <paramref name="link"/>) the serial number <paramref name="serial"/>, with its checksum.
    /// </summary>
    public static void CopyWithSerial(StationTrack file, Span<byte> link, uint serial)
    {
        // The link must be at least as long as the audio, or CopyTo throws. Working on the copy
        // leaves the track's own bytes unchanged for other passes.
        file.Audio.Span.CopyTo(link);
        var offsets = file.PageOffsets;
        for (int i = 0; i < offsets.Length; i++)
        {
            // A page runs up to the start of the next one, and the last page up to the end of the
            // audio.
            int end = i + 1 < offsets.Length ? offsets[i + 1] : file.Audio.Length;
            var page = link[offsets[i]..end];
            BinaryPrimitives.WriteUInt32LittleEndian(page[14..], serial);
            // The checksum is defined over the page with its own field zeroed, and it covers the
            // serial number, so the order is serial, zero, compute.
            BinaryPrimitives.WriteUInt32LittleEndian(page[22..], 0);
            BinaryPrimitives.WriteUInt32LittleEndian(page[22..], OggCrc.Compute(page));
        }
    }

    /// <summary>"Artist - Title" from a Vorbis comment list (vendor, then KEY=value strings); null when it names neither.</summary>
    internal static string? CommentTitle(ReadOnlySpan<byte> list)
    {
        string? artist = null, title = null;
        try
        {
            var rest = list;
            int vendor = BinaryPrimitives.ReadInt32LittleEndian(rest);
            rest = rest[(4 + vendor)..];
            int count = BinaryPrimitives.ReadInt32LittleEndian(rest);
            rest = rest[4..];
            for (int i = 0; i < count; i++)
            {
                int length = BinaryPrimitives.ReadInt32LittleEndian(rest);
                string comment = Encoding.UTF8.GetString(rest.Slice(4, length));
                rest = rest[(4 + length)..];
                int eq = comment.IndexOf('=');
                string key = eq < 0 ? comment : comment[..eq];
                string value = eq < 0 ? "" : comment[(eq + 1)..].Trim();
                if (key.Equals("ARTIST", StringComparison.OrdinalIgnoreCase) && value.Length > 0)
                {
                    artist ??= value;
                }
                else if (key.Equals("TITLE", StringComparison.OrdinalIgnoreCase) && value.Length > 0)
                {
                    title ??= value;
                }
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged comment header still leaves a playable file: fall back to the file name.
            return null;
        }

        return artist is null ? title : title is null ? artist : artist + " - " + title;
    }
}
