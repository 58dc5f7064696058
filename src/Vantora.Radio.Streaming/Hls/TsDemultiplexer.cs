using System.Buffers.Binary;

namespace Vantora.Radio.Streaming.Hls;

/// <summary>
/// Takes the audio out of an MPEG transport stream (an HLS segment): reads the program table
/// (PAT) to find the program map (PMT), picks the first AAC or MP3 stream in it, and writes the
/// payload of that stream's PES packets to <c>audio</c> as they arrive. Packets are found by
/// their sync byte, confirmed by the next packet's; a gap in a stream's continuity counter drops
/// the rest of the PES packet it hit (the audio decoder resyncs at the next frame) and is counted.
/// Bytes may be pushed in pieces of any size. Called on one thread at a time.
/// </summary>
public sealed class TsDemultiplexer
{
    /// <summary>Bytes of a transport packet.</summary>
    public const int PACKET = 188;

    private const byte SYNC = 0x47;
    private const int PAT_PID = 0;
    private const int NO_PID = -1;

    private readonly Stream audio;
    private readonly byte[] pending = new byte[PACKET * 16];
    private readonly byte[] section = new byte[1024 + 3];
    private readonly int[] lastCounter = new int[8192];
    private int pendingLength;
    private int sectionPid = NO_PID;
    private int sectionLength;
    private int pmtPid = NO_PID;
    private int audioPid = NO_PID;
    private bool inPes;

    /// <param name="audio">Where the chosen stream's elementary bytes (ADTS or MP3 frames) go.</param>
    public TsDemultiplexer(Stream audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        this.audio = audio;
        Array.Fill(lastCounter, -1);
    }

    /// <summary>The codec of the stream being taken out; <see cref="TsAudioCodec.None"/> until the program map names one.</summary>
    public TsAudioCodec Codec { get; private set; }

    /// <summary>The presentation time of the latest PES packet of the audio, in 90 kHz ticks; −1 before one.</summary>
    public long Pts { get; private set; } = -1;

    /// <summary>Packets of the audio stream that did not follow the one before (lost or damaged on the way).</summary>
    public int ContinuityErrors { get; private set; }

    /// <summary>Times the packet sync byte was not where the previous packet said and had to be searched for.</summary>
    public int SyncLosses { get; private set; }

    /// <summary>
    /// Forgets the stream so far (program tables, continuity counters, a partial packet) so that
    /// the next bytes are read as a stream of their own, as the next HLS segment is; the error
    /// counts carry on. Costs no allocation, unlike a new demultiplexer.
    /// </summary>
    public void Reset()
    {
        Array.Fill(lastCounter, -1);
        pendingLength = 0;
        sectionPid = NO_PID;
        sectionLength = 0;
        pmtPid = NO_PID;
        audioPid = NO_PID;
        inPes = false;
        Codec = TsAudioCodec.None;
        Pts = -1;
    }

    /// <summary>Takes the next bytes of the transport stream.</summary>
    public void Push(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var take = Math.Min(bytes.Length, pending.Length - pendingLength);
            bytes[..take].CopyTo(pending.AsSpan(pendingLength));
            pendingLength += take;
            bytes = bytes[take..];
            Drain();
        }
    }

    private void Drain()
    {
        var position = 0;
        while (pendingLength - position >= PACKET)
        {
            if (pending[position] != SYNC)
            {
                SyncLosses++;
                position = FindSync(position + 1);
                continue;
            }

            // Confirm by the next packet's sync byte, once its bytes are here.
            if (pendingLength - position > PACKET && pending[position + PACKET] != SYNC)
            {
                SyncLosses++;
                position = FindSync(position + 1);
                continue;
            }

            Packet(pending.AsSpan(position, PACKET));
            position += PACKET;
        }

        pending.AsSpan(position, pendingLength - position).CopyTo(pending);
        pendingLength -= position;
    }

    private int FindSync(int from)
    {
        for (var i = from; i < pendingLength; i++)
        {
            if (pending[i] == SYNC && (i + PACKET >= pendingLength || pending[i + PACKET] == SYNC))
            {
                return i;
            }
        }

        return pendingLength;
    }

    private void Packet(ReadOnlySpan<byte> packet)
    {
        var transportError = (packet[1] & 0x80) != 0;
        var unitStart = (packet[1] & 0x40) != 0;
        var pid = ((packet[1] & 0x1F) << 8) | packet[2];
        var adaptation = (packet[3] >> 4) & 0x3;
        var counter = packet[3] & 0xF;
        if (transportError || (packet[3] & 0xC0) != 0 || (pid != PAT_PID && pid != pmtPid && pid != audioPid))
        {
            return;
        }

        var payload = packet[4..];
        var discontinuity = false;
        if ((adaptation & 0x2) != 0)
        {
            var length = payload[0];
            if (length > 183)
            {
                return;
            }

            discontinuity = length > 0 && (payload[1] & 0x80) != 0;
            payload = payload[(1 + length)..];
        }

        if ((adaptation & 0x1) == 0 || payload.IsEmpty)
        {
            return;
        }

        var last = lastCounter[pid];
        lastCounter[pid] = counter;
        if (last == counter && !discontinuity)
        {
            // A packet sent twice, as the standard allows: the first copy counted.
            return;
        }

        var broken = last >= 0 && counter != ((last + 1) & 0xF) && !discontinuity;
        if (pid == audioPid)
        {
            Audio(payload, unitStart, broken);
        }
        else
        {
            Table(pid, payload, unitStart, broken);
        }
    }

    private void Audio(ReadOnlySpan<byte> payload, bool unitStart, bool broken)
    {
        if (broken)
        {
            ContinuityErrors++;
            inPes = false;
        }

        if (unitStart)
        {
            inPes = TryStartPes(ref payload);
        }

        if (inPes)
        {
            audio.Write(payload);
        }
    }

    // Reads a PES header at the start of payload and leaves payload at its data.
    private bool TryStartPes(ref ReadOnlySpan<byte> payload)
    {
        if (payload.Length < 9 || payload[0] != 0 || payload[1] != 0 || payload[2] != 1 || (payload[6] & 0xC0) != 0x80)
        {
            return false;
        }

        var headerLength = 9 + payload[8];
        if (payload.Length < headerLength)
        {
            return false;
        }

        if ((payload[7] & 0x80) != 0 && payload[8] >= 5)
        {
            var p = payload[9..];
            Pts = ((long)(p[0] >> 1 & 0x7) << 30) | ((long)p[1] << 22) | ((long)(p[2] >> 1) << 15) | ((long)p[3] << 7) | (long)(p[4] >> 1);
        }

        payload = payload[headerLength..];
        return true;
    }

    // Gathers a PAT or PMT section, which may span packets, and reads it once whole.
    private void Table(int pid, ReadOnlySpan<byte> payload, bool unitStart, bool broken)
    {
        if (broken && sectionPid == pid)
        {
            sectionPid = NO_PID;
        }

        if (unitStart)
        {
            var pointer = payload[0];
            if (pointer + 1 > payload.Length)
            {
                return;
            }

            payload = payload[(1 + pointer)..];
            sectionPid = pid;
            sectionLength = 0;
        }

        if (sectionPid != pid)
        {
            return;
        }

        var take = Math.Min(payload.Length, section.Length - sectionLength);
        payload[..take].CopyTo(section.AsSpan(sectionLength));
        sectionLength += take;
        if (sectionLength < 3)
        {
            return;
        }

        var total = 3 + (((section[1] & 0xF) << 8) | section[2]);
        if (total > section.Length)
        {
            sectionPid = NO_PID;
            return;
        }

        if (sectionLength < total)
        {
            return;
        }

        sectionPid = NO_PID;
        var whole = section.AsSpan(0, total);
        if (total < 12 || Crc32Mpeg.Compute(whole) != 0)
        {
            return;
        }

        if (pid == PAT_PID && whole[0] == 0x00)
        {
            ReadProgramTable(whole);
        }
        else if (pid == pmtPid && whole[0] == 0x02)
        {
            ReadProgramMap(whole);
        }
    }

    private void ReadProgramTable(ReadOnlySpan<byte> table)
    {
        // Entries of program number and PID sit between the 8-byte header and the CRC.
        for (var at = 8; at + 4 <= table.Length - 4; at += 4)
        {
            var program = BinaryPrimitives.ReadUInt16BigEndian(table[at..]);
            if (program != 0)
            {
                var pid = BinaryPrimitives.ReadUInt16BigEndian(table[(at + 2)..]) & 0x1FFF;
                if (pid != pmtPid)
                {
                    pmtPid = pid;
                    audioPid = NO_PID;
                    Codec = TsAudioCodec.None;
                }

                return;
            }
        }
    }

    private void ReadProgramMap(ReadOnlySpan<byte> map)
    {
        var programInfo = BinaryPrimitives.ReadUInt16BigEndian(map[10..]) & 0xFFF;
        for (var at = 12 + programInfo; at + 5 <= map.Length - 4;)
        {
            var streamType = map[at];
            var pid = BinaryPrimitives.ReadUInt16BigEndian(map[(at + 1)..]) & 0x1FFF;
            var infoLength = BinaryPrimitives.ReadUInt16BigEndian(map[(at + 3)..]) & 0xFFF;
            var codec = streamType switch
            {
                0x0F => TsAudioCodec.Aac,
                0x03 or 0x04 => TsAudioCodec.Mp3,
                _ => TsAudioCodec.None,
            };
            if (codec != TsAudioCodec.None)
            {
                if (pid != audioPid)
                {
                    audioPid = pid;
                    inPes = false;
                }

                Codec = codec;
                return;
            }

            at += 5 + infoLength;
        }
    }
}
