namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>How the channels of a FLAC frame are coded.</summary>
internal enum FlacChannelAssignment
{
    Independent,
    LeftSide,
    RightSide,
    MidSide,
}

/// <summary>The header of one FLAC frame, checked with its CRC-8.</summary>
internal readonly record struct FlacFrameHeader(
    int BlockSize, int SampleRate, int Channels, FlacChannelAssignment Assignment, int BitsPerSample,
    bool VariableBlockSize, long Number, int Length)
{
    /// <summary>Longest possible header: sync and codes, a 7-byte number, 16-bit block size and rate, CRC-8.</summary>
    public const int MaxLength = 16;

    private static readonly int[] RateCodes = [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];
    private static readonly int[] BitCodes = [0, 8, 12, 0, 16, 20, 24, 0];

    /// <summary>
    /// Parses a header at the start of <paramref name="data"/>, taking what it leaves to the
    /// STREAMINFO from <paramref name="info"/>. Returns false with <paramref name="needMore"/>
    /// true when the header runs past the data, false alone when these bytes are no header.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> data, in FlacStreamInfo info, out FlacFrameHeader header, out bool needMore)
    {
        header = default;
        needMore = false;
        if (data.Length < 5)
        {
            needMore = data.Length == 0 || IsSyncPrefix(data);
            return false;
        }

        if (data[0] != 0xFF || (data[1] & 0xFE) != 0xF8)
        {
            return false;
        }

        int sizeCode = data[2] >> 4, rateCode = data[2] & 0x0F;
        int channelCode = data[3] >> 4, bitsCode = (data[3] >> 1) & 7;
        if (sizeCode == 0 || rateCode == 15 || channelCode > 10 || (BitCodes[bitsCode] == 0 && bitsCode != 0) || (data[3] & 1) != 0)
        {
            return false;
        }

        int pos = 4;
        if (!TryReadNumber(data, ref pos, out long number, out bool cut))
        {
            needMore = cut;
            return false;
        }

        int extra = (sizeCode == 6 ? 1 : sizeCode == 7 ? 2 : 0) + (rateCode == 12 ? 1 : rateCode is 13 or 14 ? 2 : 0);
        if (data.Length < pos + extra + 1)
        {
            needMore = true;
            return false;
        }

        int blockSize = sizeCode switch
        {
            1 => 192,
            <= 5 => 576 << (sizeCode - 2),
            6 => data[pos++] + 1,
            7 => ((data[pos++] << 8) | data[pos++]) + 1,
            _ => 256 << (sizeCode - 8),
        };
        int rate = rateCode switch
        {
            0 => info.SampleRate,
            12 => data[pos++] * 1000,
            13 => (data[pos++] << 8) | data[pos++],
            14 => ((data[pos++] << 8) | data[pos++]) * 10,
            _ => RateCodes[rateCode],
        };
        if (FlacCrc.Crc8(data[..pos]) != data[pos] || rate == 0)
        {
            return false;
        }

        var assignment = channelCode switch
        {
            8 => FlacChannelAssignment.LeftSide,
            9 => FlacChannelAssignment.RightSide,
            10 => FlacChannelAssignment.MidSide,
            _ => FlacChannelAssignment.Independent,
        };
        int channels = channelCode < 8 ? channelCode + 1 : 2;
        int bits = bitsCode == 0 ? info.BitsPerSample : BitCodes[bitsCode];
        header = new FlacFrameHeader(blockSize, rate, channels, assignment, bits, (data[1] & 1) != 0, number, pos + 1);
        return true;
    }

    /// <summary>True when <paramref name="data"/> could be the first bytes of a frame's sync code.</summary>
    public static bool IsSyncPrefix(ReadOnlySpan<byte> data) =>
        data.Length == 0 || data[0] == 0xFF && (data.Length == 1 || (data[1] & 0xFE) == 0xF8);

    // The frame or sample number, coded like UTF-8 extended to 7 bytes (36 bits).
    private static bool TryReadNumber(ReadOnlySpan<byte> data, ref int pos, out long number, out bool cut)
    {
        number = 0;
        cut = false;
        byte first = data[pos];
        int length = first < 0x80 ? 1 : System.Numerics.BitOperations.LeadingZeroCount((uint)(byte)~first) - 24;
        if (length == 8 || length == 1 && first >= 0x80)
        {
            // A lone continuation byte (10xxxxxx) or 0xFF cannot start a number.
            return false;
        }

        if (data.Length < pos + length)
        {
            cut = true;
            return false;
        }

        number = length == 1 ? first : first & (0x7F >> length);
        for (int i = 1; i < length; i++)
        {
            byte next = data[pos + i];
            if ((next & 0xC0) != 0x80)
            {
                return false;
            }

            number = (number << 6) | (long)(next & 0x3F);
        }

        pos += length;
        return true;
    }
}
