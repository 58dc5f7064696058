using Vantora.Radio.Streaming.Decoding.Flac;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Flac;

// Frames the fixtures' encoders never write, built bit by bit: escape-coded residual partitions.
public class FlacFrameDecoderTests
{
    private static readonly FlacStreamInfo Info = new(16, 16, 0, 44100, 1, 8);

    // A mono 8-bit frame of 16 samples, fixed predictor of order 0 (samples are residuals), two
    // partitions: the first escape-coded with raw signed values of rawBits bits, the second Rice-coded.
    [Theory]
    [InlineData(0, 5, new[] { -16, 15, 0, 1, -1, 7, -8, 3 })]
    [InlineData(1, 5, new[] { 2, -3, 4, -5, 6, -7, 8, -9 })]
    [InlineData(0, 0, new[] { 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(1, 8, new[] { -128, 127, 0, 64, -64, 1, -1, 100 })]
    public void Escape_coded_partitions_give_their_raw_values(int method, int rawBits, int[] raw)
    {
        int[] rice = [3, -2, 0, 1, -1, 2, -3, 0];
        var bits = new BitWriter();
        bits.Write(0xFFF8, 16);
        bits.Write(0x69, 8);            // block size: 8-bit field at the end; 44.1 kHz
        bits.Write(0x02, 8);            // mono, 8 bits per sample
        bits.Write(0, 8);               // frame number 0
        bits.Write(15, 8);              // block size 16, less one
        bits.Write(FlacCrc.Crc8(bits.Bytes()), 8);
        bits.Write(0, 1);
        bits.Write(8, 6);               // fixed, order 0
        bits.Write(0, 1);
        bits.Write(method, 2);
        bits.Write(1, 4);               // two partitions
        bits.Write(method == 0 ? 15 : 31, method == 0 ? 4 : 5);
        bits.Write(rawBits, 5);
        foreach (int value in raw)
        {
            bits.Write(value & ((1 << rawBits) - 1), rawBits);
        }

        bits.Write(1, method == 0 ? 4 : 5);    // Rice parameter 1
        foreach (int value in rice)
        {
            int folded = value >= 0 ? value * 2 : (-value * 2) - 1;
            bits.Write(1, (folded >> 1) + 1);  // unary quotient
            bits.Write(folded & 1, 1);
        }

        bits.AlignToByte();
        bits.Write(FlacCrc.Crc16(bits.Bytes()), 16);
        var decoder = new FlacFrameDecoder(16, 1);

        var result = decoder.Decode(bits.Bytes(), Info, out int length);

        Assert.Equal((FlacFrameResult.Decoded, bits.Bytes().Length), (result, length));
        Assert.Equal([.. raw, .. rice], decoder.Samples(0).ToArray());
    }

    private sealed class BitWriter
    {
        private readonly List<bool> bits = [];

        public void Write(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                bits.Add(((value >> i) & 1) != 0);
            }
        }

        public void AlignToByte()
        {
            while (bits.Count % 8 != 0)
            {
                bits.Add(false);
            }
        }

        public byte[] Bytes() => [.. bits.Chunk(8).Select(c => (byte)c.Select((b, i) => b ? 0x80 >> i : 0).Sum())];
    }
}
