using System.Buffers.Binary;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Ogg;

/// <summary>
/// The play time of the whole Ogg pages in a cache, from their granule positions: each logical
/// stream (song of a chain) counts from its start, or from its first page when joined midway, at the rate its identification header
/// names (Vorbis, Opus at 48 kHz, FLAC). Reads each page header once; needs no decoder.
/// </summary>
internal sealed class OggPageClock(MemoryCacheStream cache, long start)
{
    private const int HEADER_SIZE = 27;
    private const int MAX_SEGMENTS = 255;
    private const int SCAN_BYTES = 64 * 1024;

    private readonly byte[] header = new byte[HEADER_SIZE + MAX_SEGMENTS];
    // The longest identification header read: FLAC's mapping header with its STREAMINFO.
    private const int OGG_FLAC_STREAMINFO_AT = 17;
    private readonly byte[] identification = new byte[OGG_FLAC_STREAMINFO_AT + Flac.FlacStreamInfo.Length];
    private byte[]? scan;
    private long position = start;
    private double finishedSeconds;
    private uint serial;
    private int rate;
    private long firstGranule = -1;
    private long lastGranule = -1;

    /// <summary>Seconds of audio in the pages that have fully arrived.</summary>
    public double Seconds
    {
        get
        {
            Walk();
            return finishedSeconds + Current;
        }
    }

    private double Current => rate > 0 && firstGranule >= 0 ? (double)(lastGranule - firstGranule) / rate : 0;

    private void Walk()
    {
        while (cache.Length - position >= HEADER_SIZE)
        {
            cache.ReadAt(position, header, 0, HEADER_SIZE);
            if (!header.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                // Damaged data or the seam of a rejoined connection: time goes on at the next page.
                if (!SkipToNextPage())
                {
                    return;
                }

                continue;
            }

            int segments = header[26];
            if (cache.Length - position < HEADER_SIZE + segments)
            {
                return;
            }

            cache.ReadAt(position + HEADER_SIZE, header, HEADER_SIZE, segments);
            var body = 0;
            for (var i = 0; i < segments; i++)
            {
                body += header[HEADER_SIZE + i];
            }

            var length = HEADER_SIZE + segments + body;
            if (cache.Length - position < length)
            {
                return;
            }

            Count(position + HEADER_SIZE + segments, body);
            position += length;
        }
    }

    /// <summary>Moves to the next capture pattern among the cached bytes; false when none has arrived yet.</summary>
    private bool SkipToNextPage()
    {
        scan ??= new byte[SCAN_BYTES];
        var n = cache.ReadAt(position + 1, scan, 0, (int)Math.Min(scan.Length, cache.Length - position - 1));
        var found = scan.AsSpan(0, n).IndexOf("OggS"u8);
        if (found >= 0)
        {
            position += 1 + found;
            return true;
        }

        // The pattern may begin in the last three bytes.
        position += Math.Max(0, n - 3);
        return false;
    }

    private void Count(long bodyAt, int body)
    {
        var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(14));
        var granule = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(6));
        var beginsStream = (header[5] & 0x02) != 0;
        if (beginsStream || pageSerial != serial)
        {
            finishedSeconds += Current;
            serial = pageSerial;
            rate = beginsStream ? Rate(bodyAt, body) : rate;
            // A song seen from its headers counts from sample 0; one joined midway from its first page here.
            firstGranule = beginsStream ? 0 : -1;
            lastGranule = beginsStream ? 0 : -1;
        }

        // Header pages carry granule 0, a page that ends no packet −1.
        if (granule <= 0)
        {
            return;
        }

        if (firstGranule < 0)
        {
            firstGranule = granule;
        }

        lastGranule = granule;
    }

    /// <summary>The sample rate of the identification header at <paramref name="bodyAt"/>; 0 for a codec it does not know.</summary>
    private int Rate(long bodyAt, int body)
    {
        var n = cache.ReadAt(bodyAt, identification, 0, Math.Min(body, identification.Length));
        var packet = identification.AsSpan(0, n);
        if (n >= 16 && packet[..7].SequenceEqual("\u0001vorbis"u8))
        {
            return (int)BinaryPrimitives.ReadUInt32LittleEndian(packet[12..]);
        }

        if (n >= 8 && packet[..8].SequenceEqual("OpusHead"u8))
        {
            return 48000;
        }

        // 0x7F "FLAC", version, header count, then "fLaC" and the STREAMINFO block.
        return n == identification.Length && packet[..5].SequenceEqual("\u007FFLAC"u8) && packet[9..13].SequenceEqual("fLaC"u8)
            ? Flac.FlacStreamInfo.Parse(packet[OGG_FLAC_STREAMINFO_AT..])?.SampleRate ?? 0
            : 0;
    }
}
