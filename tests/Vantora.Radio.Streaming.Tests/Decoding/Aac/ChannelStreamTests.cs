using Vantora.Radio.Streaming.Decoding.Aac;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Aac;

public sealed class ChannelStreamTests
{
    [Fact]
    public void Pulses_add_to_the_lines_they_name_before_the_inverse_quantiser()
    {
        // One long window at 44.1 kHz coding bands 0 and 1 (lines 0–7) with book 1, all zeros,
        // scale factor 100 (gain 1), and two pulses: +5 at line 3 and +2 at line 3 + 1.
        var bits = new BitWriter()
            .Write(100, 8)
            .Write(0, 1).Write(0, 2).Write(0, 1).Write(2, 6).Write(0, 1)
            .Write(1, 4).Write(2, 5)
            .Write(0, 1).Write(0, 1)
            .Write(1, 1).Write(1, 2).Write(0, 6).Write(3, 5).Write(5, 4).Write(1, 5).Write(2, 4)
            .Write(0, 1).Write(0, 1)
            .Write(0, 1).Write(0, 1)
            .AlignToByte().ToArray();
        var reader = new AacBitReader();
        reader.Reset(bits);
        var channel = new ChannelStream();

        channel.Read(reader, rateIndex: 4, commonWindow: false);

        Assert.Equal([0, 0, 0, MathF.Pow(5, 4f / 3), MathF.Pow(2, 4f / 3), 0, 0, 0], channel.Spectrum[..8]);
    }
}
