using System.Buffers.Binary;

namespace Vantora.Radio.Streaming.Decoding.Ogg;

/// <summary>
/// Reads the packets of an Ogg stream from bytes as they arrive. A page counts only once it is
/// whole and its CRC-32 holds; after damage the reader resyncs at the next "OggS" whose page
/// checks out, and a packet that lost a piece is dropped. A new serial number on a page marked
/// as a stream's first starts a new logical stream (a chained stream: one per song); the pages
/// of a stream whose first page never came are skipped. Buffers are sized once, so reading
/// allocates nothing per page.
/// </summary>
internal sealed class OggPacketReader
{
    private const int HeaderLength = 27;
    private const int MaxPageLength = HeaderLength + 255 + (255 * 255);
    private const int ReadChunk = 16 * 1024;

    private readonly Stream source;
    private readonly byte[] buffer = new byte[MaxPageLength + ReadChunk];
    private int start;
    private int end;

    // Bytes a page that has begun needs in hand before it is looked at again.
    private int awaitedLength;

    // The current page: its place in the buffer, its segment table and how far it is read.
    private int pageStart = -1;
    private int segmentCount;
    private int segmentIndex;
    private int bodyPosition;
    private long pageGranule;
    private bool pageEndsStream;

    private byte[] packet = new byte[64 * 1024];
    private int packetLength;
    private bool packetBroken;
    private uint serial;
    private bool haveSerial;
    private bool streamStarting;
    private bool streamMissed;
    private uint expectedSequence;

    public OggPacketReader(Stream source)
    {
        this.source = source;
    }

    /// <summary>
    /// Times data was lost so far: a page whose checksum failed, a page missing from its stream, a
    /// packet cut short. A decoder that sees it change knows that audio went missing just before.
    /// </summary>
    public int Losses { get; private set; }

    /// <summary>The next whole packet; false when the bytes that have arrived hold none yet.</summary>
    public bool TryRead(out OggPacket result)
    {
        while (true)
        {
            if (pageStart < 0 && !TryNextPage())
            {
                result = default;
                return false;
            }

            while (segmentIndex < segmentCount)
            {
                int lace = buffer[pageStart + HeaderLength + segmentIndex];
                segmentIndex++;
                Append(buffer.AsSpan(bodyPosition, lace));
                bodyPosition += lace;
                if (lace < 255)
                {
                    bool complete = !packetBroken;
                    int length = packetLength;
                    packetLength = 0;
                    packetBroken = false;
                    if (complete)
                    {
                        bool starts = streamStarting;
                        streamStarting = false;
                        bool last = IsLastPacketOnPage();
                        result = new OggPacket(packet.AsSpan(0, length), serial, starts, last ? pageGranule : -1, last && pageEndsStream);
                        return true;
                    }
                }
            }

            // The page is spent; the bytes it used may now be dropped.
            start = bodyPosition;
            pageStart = -1;
        }
    }

    private bool IsLastPacketOnPage()
    {
        for (int i = segmentIndex; i < segmentCount; i++)
        {
            if (buffer[pageStart + HeaderLength + i] < 255)
            {
                return false;
            }
        }

        return true;
    }

    private void Append(ReadOnlySpan<byte> piece)
    {
        if (packetLength + piece.Length > packet.Length)
        {
            // Packets larger than any before are rare (a cover picture in a comment): grow once.
            Array.Resize(ref packet, Math.Max(packet.Length * 2, packetLength + piece.Length));
        }

        piece.CopyTo(packet.AsSpan(packetLength));
        packetLength += piece.Length;
    }

    private bool TryNextPage()
    {
        while (true)
        {
            if (end - start < awaitedLength)
            {
                if (!Fill())
                {
                    return false;
                }

                continue;
            }

            awaitedLength = 0;
            var data = buffer.AsSpan(start, end - start);
            int capture = data.IndexOf("OggS"u8);
            if (capture < 0)
            {
                // Keep a tail that could be the start of a capture pattern.
                Skip(Math.Max(0, data.Length - 3));
                if (!Fill())
                {
                    return false;
                }

                continue;
            }

            Skip(capture);
            data = buffer.AsSpan(start, end - start);
            int length = PageLength(data);
            if (length < 0)
            {
                Skip(1);
                continue;
            }

            if (length == 0 || data.Length < length)
            {
                awaitedLength = length > 0 ? length : data.Length >= HeaderLength ? HeaderLength + data[26] : HeaderLength;
                if (!Fill())
                {
                    return false;
                }

                continue;
            }

            var page = data[..length];
            if (OggCrc.OfPage(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..]))
            {
                Losses++;
                Skip(1);
                continue;
            }

            if (!BeginPage(page))
            {
                Skip(length);
                continue;
            }

            return true;
        }
    }

    // The page's whole length once its header and segment table are in; 0 while that is not yet
    // known, -1 when the header is impossible (a capture pattern inside other bytes).
    private static int PageLength(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderLength)
        {
            return 0;
        }

        if (data[4] != 0)
        {
            return -1;
        }

        int segments = data[26];
        if (data.Length < HeaderLength + segments)
        {
            return 0;
        }

        int length = HeaderLength + segments;
        foreach (byte lace in data.Slice(HeaderLength, segments))
        {
            length += lace;
        }

        return length;
    }

    // Takes a checked page as the current one; false when it belongs to a logical stream whose
    // first page was missed (joined late, or lost): without its headers its packets mean nothing,
    // so they are skipped up to the next stream's first page.
    private bool BeginPage(ReadOnlySpan<byte> page)
    {
        uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
        uint sequence = BinaryPrimitives.ReadUInt32LittleEndian(page[18..]);
        bool continued = (page[5] & 1) != 0;
        bool newStream = !haveSerial || pageSerial != serial;
        if (newStream)
        {
            haveSerial = true;
            serial = pageSerial;
            streamMissed = (page[5] & 2) == 0;
            streamStarting = !streamMissed;
            if (streamMissed)
            {
                Losses++;
            }
        }

        if (streamMissed)
        {
            return false;
        }

        // A packet in progress goes on only onto the very next page of its stream, marked as
        // continued; otherwise it lost a piece, and so did a continued first packet of this page.
        bool inOrder = !newStream && sequence == expectedSequence;
        bool carriesOn = inOrder && continued && packetLength > 0;
        if ((!newStream && !inOrder) || (!carriesOn && (packetLength > 0 || continued)))
        {
            Losses++;
        }

        if (!carriesOn)
        {
            packetLength = 0;
            packetBroken = continued;
        }

        expectedSequence = sequence + 1;
        pageGranule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
        pageEndsStream = (page[5] & 4) != 0;
        pageStart = start;
        segmentCount = page[26];
        segmentIndex = 0;
        bodyPosition = start + HeaderLength + segmentCount;
        return true;
    }

    private void Skip(int count) => start += count;

    private bool Fill()
    {
        if (start > 0)
        {
            buffer.AsSpan(start, end - start).CopyTo(buffer);
            end -= start;
            start = 0;
        }

        int read = source.Read(buffer, end, Math.Min(ReadChunk, buffer.Length - end));
        end += read;
        return read > 0;
    }
}
