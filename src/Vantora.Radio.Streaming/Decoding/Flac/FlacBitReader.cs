using System.Buffers.Binary;

namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>
/// Reads a FLAC frame's bits, most significant first. Reading past the end gives zero bits and
/// sets <see cref="Overrun"/>, so a frame that has not fully arrived is noticed once, after the
/// fact, instead of being checked at every read.
/// </summary>
internal ref struct FlacBitReader
{
    private readonly ReadOnlySpan<byte> data;
    private long bitPosition;

    public FlacBitReader(ReadOnlySpan<byte> data, int bytePosition)
    {
        this.data = data;
        bitPosition = (long)bytePosition * 8;
    }

    /// <summary>True once a read went past the end of the data.</summary>
    public readonly bool Overrun => bitPosition > (long)data.Length * 8;

    /// <summary>Whole bytes consumed, counting a started byte as consumed.</summary>
    public readonly int BytePosition => (int)((bitPosition + 7) >> 3);

    /// <summary>Reads <paramref name="count"/> (0–32) bits as an unsigned number.</summary>
    public uint ReadBits(int count)
    {
        if (count == 0)
        {
            return 0;
        }

        ulong window = Peek64();
        bitPosition += count;
        return (uint)(window >> (64 - count));
    }

    /// <summary>Reads <paramref name="count"/> (1–32) bits as a two's complement number.</summary>
    public int ReadSigned(int count)
    {
        if (count == 0)
        {
            return 0;
        }

        ulong window = Peek64();
        bitPosition += count;
        return (int)((long)window >> (64 - count));
    }

    /// <summary>Counts zero bits up to the next one bit and consumes them both.</summary>
    public uint ReadUnary()
    {
        uint zeros = 0;
        while (true)
        {
            ulong window = Peek64();
            int leading = System.Numerics.BitOperations.LeadingZeroCount(window);
            if (leading < 64)
            {
                bitPosition += leading + 1;
                return zeros + (uint)leading;
            }

            bitPosition += 64;
            zeros += 64;
            if (Overrun)
            {
                return zeros;
            }
        }
    }

    /// <summary>Skips to the next byte boundary.</summary>
    public void AlignToByte() => bitPosition = (bitPosition + 7) & ~7L;

    /// <summary>Decodes <paramref name="output"/>.Length Rice-coded residuals with parameter <paramref name="parameter"/>.</summary>
    public void ReadRice(Span<int> output, int parameter)
    {
        for (int i = 0; i < output.Length; i++)
        {
            // Most codes fit one 64-bit window: quotient, stop bit and remainder read at once.
            ulong window = Peek64();
            int quotient = System.Numerics.BitOperations.LeadingZeroCount(window);
            uint value;
            if (quotient + 1 + parameter <= 64)
            {
                uint remainder = parameter == 0 ? 0 : (uint)((window << (quotient + 1)) >> (64 - parameter));
                bitPosition += quotient + 1 + parameter;
                value = ((uint)quotient << parameter) | remainder;
            }
            else
            {
                uint high = ReadUnary();
                value = (high << parameter) | ReadBits(parameter);
            }

            // Zig-zag: even values are positive, odd ones negative.
            output[i] = (int)(value >> 1) ^ -(int)(value & 1);
            if (Overrun)
            {
                return;
            }
        }
    }

    // The 64 bits from the current position; bytes past the end read as zeros.
    private readonly ulong Peek64()
    {
        long byteIndex = bitPosition >> 3;
        int shift = (int)(bitPosition & 7);
        ulong high, low;
        if (byteIndex + 9 <= data.Length)
        {
            high = BinaryPrimitives.ReadUInt64BigEndian(data[(int)byteIndex..]);
            low = data[(int)byteIndex + 8];
        }
        else
        {
            Span<byte> tail = stackalloc byte[9];
            tail.Clear();
            if (byteIndex < data.Length)
            {
                data[(int)byteIndex..].CopyTo(tail);
            }

            high = BinaryPrimitives.ReadUInt64BigEndian(tail);
            low = tail[8];
        }

        return shift == 0 ? high : (high << shift) | (low >> (8 - shift));
    }
}
