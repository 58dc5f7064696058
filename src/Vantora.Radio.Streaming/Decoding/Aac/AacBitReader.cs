using System.Buffers.Binary;

namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Reads one frame's bits, most significant first. The frame is copied into a buffer with zero
/// padding behind it, so a damaged frame that reads past its end gets zeros instead of a fault;
/// <see cref="Overran"/> tells the frame decoder afterwards.
/// </summary>
internal sealed class AacBitReader
{
    /// <summary>The largest frame an ADTS header can describe (13-bit length).</summary>
    public const int MAX_FRAME_BYTES = 8191;

    // Eight bytes of zeros after the frame let every peek read a whole 64-bit word.
    private const int PADDING = 8;

    private readonly byte[] data = new byte[MAX_FRAME_BYTES + PADDING];
    private int length;
    private int position;

    /// <summary>Bits read so far.</summary>
    public int Position => position;

    /// <summary>Whether reads went past the end of the frame.</summary>
    public bool Overran => position > length * 8;

    /// <summary>Takes a copy of <paramref name="frame"/> and starts at its first bit.</summary>
    public void Reset(ReadOnlySpan<byte> frame)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frame.Length, MAX_FRAME_BYTES, nameof(frame));
        frame.CopyTo(data);
        Array.Clear(data, frame.Length, PADDING);
        length = frame.Length;
        position = 0;
    }

    /// <summary>The next <paramref name="count"/> bits (1 to 32) without consuming them.</summary>
    public uint Peek(int count)
    {
        var at = Math.Min(position >> 3, length);
        var word = BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(at, 8)) << (position & 7);
        return (uint)(word >> (64 - count));
    }

    /// <summary>Reads <paramref name="count"/> bits (1 to 32) as an unsigned number.</summary>
    public int Read(int count)
    {
        var value = Peek(count);
        position += count;
        return (int)value;
    }

    public bool ReadFlag() => Read(1) != 0;

    public void Skip(int count) => position += count;

    /// <summary>Moves to the next whole byte of the frame.</summary>
    public void AlignToByte() => position = (position + 7) & ~7;
}
