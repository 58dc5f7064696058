/*
 * Appends the low bits of each value to a byte list, highest first, with bitCount marking the next
 * free bit across calls.
 */
namespace Vantora.Radio.Streaming.Tests.Decoding.Aac;

/// <summary>Writes bits most significant first, for hand-built AAC frames and codeword strings.</summary>
public sealed class BitWriter
{
    private readonly List<byte> bytes = [];
    private int bitCount;

    public int BitCount => bitCount;

    public BitWriter Write(int value, int bits)
    {
        for (var i = bits - 1; i >= 0; i--)
        {
            // A zero byte is added only at a byte boundary, so Write(5, 3) alone leaves 0xA0.
            if (bitCount % 8 == 0)
            {
                bytes.Add(0);
            }

            if ((value >> i & 1) != 0)
            {
                bytes[^1] |= (byte)(0x80 >> (bitCount % 8));
            }

            bitCount++;
        }

        return this;
    }

    public BitWriter AlignToByte()
    {
        while (bitCount % 8 != 0)
        {
            Write(0, 1);
        }

        return this;
    }

    public byte[] ToArray() => [.. bytes];
}
