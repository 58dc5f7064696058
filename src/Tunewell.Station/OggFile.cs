/*
 * Turns the bytes of an Ogg Vorbis file into a StationTrack and later stamps copies of it with new
 * serial numbers. Read walks the pages from the first byte to the last, rebuilding just the first
 * two packets: the identification header gives the sample rate and bitrate, and the comment header
 * goes to CommentTitle. The page offsets it collects are stored in the track, and CopyWithSerial
 * relies on them to find each page again without parsing.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tunewell.Station;

/// <summary>
/// Reads the pages of an Ogg Vorbis file: play time from the granule positions, title from the
/// comment header, and where each page starts so that a connection can give every pass of the
/// file its own serial number (a chained stream needs a new one per logical stream).
/// </summary>
internal static class OggFile
{
    private const int PageHeaderSize = 27;

    /// <summary>Reads <paramref name="data"/>; throws <see cref="InvalidDataException"/> when it is not one Vorbis stream.</summary>
    public static StationTrack Read(string path, byte[] data, string? title)
    {
        var offsets = new List<int>();
        var packets = new List<byte[]>();
        // Declared outside the page loop because a packet may begin on one page and end on a later
        // one.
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
            // A granule position of -1 marks a page on which no packet ends, so the last real
            // position is kept.
            if (granule >= 0)
            {
                lastGranule = granule;
            }

            var laces = header.Slice(PageHeaderSize, segments);
            int body = pos + PageHeaderSize + segments;
            int pageEnd = body;
            // The body length is the sum of the lacing values, and it is checked against the file
            // before any packet bytes are copied.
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
                    // A lacing value of 255 means the packet goes on, and a smaller one ends it:
                    // 600 bytes are laced as 255, 255, 90, and 510 bytes as 255, 255, 0.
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

        // The 30-byte minimum covers the fixed-offset reads below, at 12 for the sample rate and
        // at 20 for the nominal bitrate.
        if (packets.Count < 2 || packets[0].Length < 30 || !packets[0].AsSpan(1).StartsWith("vorbis"u8))
        {
            throw new InvalidDataException("no Vorbis identification header");
        }

        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(packets[0].AsSpan(12));
        int nominal = BinaryPrimitives.ReadInt32LittleEndian(packets[0].AsSpan(20));
        if (sampleRate <= 0 || lastGranule <= 0)
        {
            throw new InvalidDataException("no Vorbis audio");
        }

        // The last granule position counts samples from the start, so 441000 at 44100 Hz is 10
        // seconds.
        double seconds = (double)lastGranule / sampleRate;
        double bytesPerSecond = data.Length / seconds;
        // Without a nominal bitrate the average is used, page headers included: 160000 bytes over
        // 10 seconds is 16000 bytes per second, or 128 kbps.
        int kbps = nominal > 0 ? (int)Math.Round(nominal / 1000.0) : (int)Math.Round(bytesPerSecond * 8 / 1000);
        return new StationTrack(path, StationFormat.Ogg, data, bytesPerSecond, kbps, seconds,
            title ?? CommentTitle(packets[1]) ?? Path.GetFileNameWithoutExtension(path), [.. offsets]);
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

    private static string? CommentTitle(byte[] packet)
    {
        // Packet type 3 plus "vorbis" takes 7 bytes, and the vendor length another 4, hence the
        // minimum of 11.
        if (packet.Length < 11 || packet[0] != 3 || !packet.AsSpan(1).StartsWith("vorbis"u8))
        {
            return null;
        }

        string? artist = null, title = null;
        try
        {
            var rest = packet.AsSpan(7);
            int vendor = BinaryPrimitives.ReadInt32LittleEndian(rest);
            // A length that runs past the packet makes the slice throw
            // ArgumentOutOfRangeException, which the catch below turns into no title.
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
                    // The first non-empty value wins when a key is repeated.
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
