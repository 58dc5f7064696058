using System.Buffers.Binary;

namespace Tunewell.Station.Hls;

/// <summary>
/// Writes one segment as an MPEG transport stream: a program table (PAT) pointing at a program
/// map (PMT) that names one audio stream, then every frame in a PES packet of its own with its
/// presentation time. The first audio packet carries the clock reference and marks a random
/// access point, so a player can start at any segment. Continuity counters start at 0 in each
/// segment, as each segment is fetched and demultiplexed on its own.
/// </summary>
internal static class TsMuxer
{
    private const int Packet = 188;
    private const int PmtPid = 0x1000;
    private const int AudioPid = 0x100;
    private const int ProgramNumber = 1;
    // Stream types of the program map: ADTS AAC, MPEG-1 audio, MPEG-2 (lower rate) audio.
    private const byte AacStreamType = 0x0F;
    private const byte Mpeg1AudioStreamType = 0x03;
    private const byte Mpeg2AudioStreamType = 0x04;

    /// <summary>The frames of <paramref name="frames"/> (all of <paramref name="format"/>) as TS packets, the first presented at <paramref name="firstPts"/> (90 kHz).</summary>
    public static byte[] Mux(ReadOnlySpan<byte> frames, StationFormat format, long firstPts)
    {
        var output = new MemoryStream(frames.Length * 11 / 10 + 4 * Packet);
        var counters = new int[3];
        AudioFrame.TryRead(format, frames, out _, out _, out int rate);
        byte streamType = format == StationFormat.Aac ? AacStreamType : rate >= 32000 ? Mpeg1AudioStreamType : Mpeg2AudioStreamType;
        WriteSection(output, 0, ref counters[0], Pat());
        WriteSection(output, PmtPid, ref counters[1], Pmt(streamType));

        long samples = 0;
        bool first = true;
        var pes = new byte[14 + 8192];
        while (!frames.IsEmpty && AudioFrame.TryRead(format, frames, out int length, out int frameSamples, out int frameRate))
        {
            long pts = (firstPts + samples * 90000 / frameRate) & ((1L << 33) - 1);
            int pesLength = WritePes(pes, frames[..length], pts);
            WritePayload(output, AudioPid, ref counters[2], pes.AsSpan(0, pesLength), first ? pts - 9000 : null);
            first = false;
            samples += frameSamples;
            frames = frames[length..];
        }

        return output.ToArray();
    }

    private static byte[] Pat()
    {
        var section = new byte[16];
        WriteSectionHead(section, tableId: 0x00, bodyLength: 4, tableIdExtension: 1);
        BinaryPrimitives.WriteUInt16BigEndian(section.AsSpan(8), ProgramNumber);
        BinaryPrimitives.WriteUInt16BigEndian(section.AsSpan(10), 0xE000 | PmtPid);
        return FinishSection(section);
    }

    private static byte[] Pmt(byte streamType)
    {
        var section = new byte[12 + 5 + 4];
        WriteSectionHead(section, tableId: 0x02, bodyLength: 4 + 5, tableIdExtension: ProgramNumber);
        BinaryPrimitives.WriteUInt16BigEndian(section.AsSpan(8), 0xE000 | AudioPid); // the clock rides on the audio
        BinaryPrimitives.WriteUInt16BigEndian(section.AsSpan(10), 0xF000); // no program descriptors
        section[12] = streamType;
        BinaryPrimitives.WriteUInt16BigEndian(section.AsSpan(13), 0xE000 | AudioPid);
        BinaryPrimitives.WriteUInt16BigEndian(section.AsSpan(15), 0xF000);
        return FinishSection(section);
    }

    // Table id, the section length (what follows it, CRC included), the table id extension,
    // version 0 current, section 0 of 0.
    private static void WriteSectionHead(byte[] section, byte tableId, int bodyLength, int tableIdExtension)
    {
        section[0] = tableId;
        BinaryPrimitives.WriteUInt16BigEndian(section.AsSpan(1), (ushort)(0xB000 | (5 + bodyLength + 4)));
        BinaryPrimitives.WriteUInt16BigEndian(section.AsSpan(3), (ushort)tableIdExtension);
        section[5] = 0xC1;
        section[6] = 0;
        section[7] = 0;
    }

    private static byte[] FinishSection(byte[] section)
    {
        int body = section.Length - 4;
        BinaryPrimitives.WriteUInt32BigEndian(section.AsSpan(body), OggCrc.Compute(section.AsSpan(0, body), 0xFFFFFFFF));
        return section;
    }

    private static void WriteSection(MemoryStream output, int pid, ref int counter, byte[] section)
    {
        // A pointer field of 0: the section starts right after it.
        WritePayload(output, pid, ref counter, [0, .. section], pcr: null);
    }

    private static int WritePes(byte[] pes, ReadOnlySpan<byte> frame, long pts)
    {
        pes[0] = 0;
        pes[1] = 0;
        pes[2] = 1;
        pes[3] = 0xC0; // the first audio stream
        BinaryPrimitives.WriteUInt16BigEndian(pes.AsSpan(4), (ushort)(3 + 5 + frame.Length));
        pes[6] = 0x80;
        pes[7] = 0x80; // a presentation time, no decoding time
        pes[8] = 5;
        pes[9] = (byte)(0x21 | ((pts >> 29) & 0x0E));
        BinaryPrimitives.WriteUInt16BigEndian(pes.AsSpan(10), (ushort)(((pts >> 14) & 0xFFFE) | 1));
        BinaryPrimitives.WriteUInt16BigEndian(pes.AsSpan(12), (ushort)(((pts << 1) & 0xFFFE) | 1));
        frame.CopyTo(pes.AsSpan(14));
        return 14 + frame.Length;
    }

    // Splits a payload unit over packets; the last packet is filled up by adaptation-field stuffing.
    private static void WritePayload(MemoryStream output, int pid, ref int counter, ReadOnlySpan<byte> unit, long? pcr)
    {
        Span<byte> packet = stackalloc byte[Packet];
        bool start = true;
        while (!unit.IsEmpty)
        {
            int adaptation = pcr is not null ? 8 : 0; // length, flags and the 6-byte clock reference
            int room = Packet - 4 - adaptation;
            if (unit.Length < room)
            {
                adaptation = Packet - 4 - unit.Length;
            }

            packet[0] = 0x47;
            packet[1] = (byte)((start ? 0x40 : 0) | (pid >> 8));
            packet[2] = (byte)pid;
            packet[3] = (byte)((adaptation > 0 ? 0x30 : 0x10) | counter);
            counter = (counter + 1) & 0xF;
            if (adaptation > 0)
            {
                WriteAdaptation(packet.Slice(4, adaptation), pcr);
            }

            int take = Packet - 4 - adaptation;
            unit[..take].CopyTo(packet[(4 + adaptation)..]);
            output.Write(packet);
            unit = unit[take..];
            start = false;
            pcr = null;
        }
    }

    private static void WriteAdaptation(Span<byte> field, long? pcr)
    {
        field[0] = (byte)(field.Length - 1);
        if (field.Length == 1)
        {
            return;
        }

        field[1..].Fill(0xFF);
        field[1] = 0;
        if (pcr is long clock)
        {
            field[1] = 0x50; // random access point, clock reference present
            long value = clock & ((1L << 33) - 1);
            field[2] = (byte)(value >> 25);
            field[3] = (byte)(value >> 17);
            field[4] = (byte)(value >> 9);
            field[5] = (byte)(value >> 1);
            field[6] = (byte)(((value & 1) << 7) | 0x7E); // reserved bits, extension 0
            field[7] = 0;
        }
    }
}
