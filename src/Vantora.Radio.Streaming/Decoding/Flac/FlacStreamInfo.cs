using System.Buffers.Binary;

namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>What the STREAMINFO block says of a FLAC stream.</summary>
internal readonly record struct FlacStreamInfo(
    int MinBlockSize, int MaxBlockSize, int MaxFrameSize, int SampleRate, int Channels, int BitsPerSample)
{
    /// <summary>Size of the block's body.</summary>
    public const int Length = 34;

    /// <summary>Parses a STREAMINFO body; null when its values cannot describe a stream we play.</summary>
    public static FlacStreamInfo? Parse(ReadOnlySpan<byte> body)
    {
        if (body.Length < Length)
        {
            return null;
        }

        int minBlock = BinaryPrimitives.ReadUInt16BigEndian(body);
        int maxBlock = BinaryPrimitives.ReadUInt16BigEndian(body[2..]);
        int maxFrame = (body[7] << 16) | (body[8] << 8) | body[9];
        int rate = (body[10] << 12) | (body[11] << 4) | (body[12] >> 4);
        int channels = ((body[12] >> 1) & 7) + 1;
        int bits = (((body[12] & 1) << 4) | (body[13] >> 4)) + 1;
        if (maxBlock < 16 || minBlock > maxBlock || rate == 0)
        {
            return null;
        }

        return new FlacStreamInfo(minBlock, maxBlock, maxFrame, rate, channels, bits);
    }

    /// <summary>
    /// The largest a frame of this stream can be: verbatim subframes (with the extra bit of a side
    /// channel) plus headers, or the size the block states if an encoder did worse.
    /// </summary>
    public int FrameSizeBound =>
        Math.Max(MaxFrameSize, (int)(((long)MaxBlockSize * Channels * (BitsPerSample + 1) + 7) / 8) + 16 + Channels * 2 + 2);
}
