using Vantora.Radio.Streaming.Decoding.Flac;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Flac;

// Header codes the fixtures do not reach: rates written out at the end, long coded numbers, and
// the bytes a header must refuse.
public class FlacFrameHeaderTests
{
    private static readonly FlacStreamInfo Info = new(4096, 4096, 0, 44100, 2, 16);

    [Theory]
    // rate code 12: kHz in one byte; 13: Hz in two; 14: tens of Hz in two
    [InlineData(new byte[] { 0xFF, 0xF8, 0xCC, 0x08, 0x00, 0x16 }, 4096, 22000, 0L)]
    [InlineData(new byte[] { 0xFF, 0xF8, 0xCD, 0x08, 0x00, 0x2B, 0x11 }, 4096, 11025, 0L)]
    [InlineData(new byte[] { 0xFF, 0xF8, 0xCE, 0x08, 0x00, 0x2E, 0xE0 }, 4096, 120000, 0L)]
    // rate code 0: from STREAMINFO; frame number 0x123 in two bytes
    [InlineData(new byte[] { 0xFF, 0xF8, 0xC0, 0x08, 0xC4, 0xA3 }, 4096, 44100, 0x123L)]
    // variable block size, sample number 2^30 in six bytes, block size 1152 (code 3)
    [InlineData(new byte[] { 0xFF, 0xF9, 0x39, 0x08, 0xFD, 0x80, 0x80, 0x80, 0x80, 0x80 }, 1152, 44100, 1L << 30)]
    public void Parses_what_the_codes_say(byte[] withoutCrc, int blockSize, int rate, long number)
    {
        byte[] header = [.. withoutCrc, FlacCrc.Crc8(withoutCrc)];

        Assert.True(FlacFrameHeader.TryParse(header, Info, out var parsed, out _));

        Assert.Equal((blockSize, rate, number, header.Length), (parsed.BlockSize, parsed.SampleRate, parsed.Number, parsed.Length));
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xF8, 0x0C, 0x08, 0x00 }, "block size code 0")]
    [InlineData(new byte[] { 0xFF, 0xF8, 0xCF, 0x08, 0x00 }, "rate code 15")]
    [InlineData(new byte[] { 0xFF, 0xF8, 0xC9, 0xB8, 0x00 }, "channel code 11")]
    [InlineData(new byte[] { 0xFF, 0xF8, 0xC9, 0x06, 0x00 }, "sample size code 3")]
    [InlineData(new byte[] { 0xFF, 0xF8, 0xC9, 0x09, 0x00 }, "reserved bit set")]
    [InlineData(new byte[] { 0xFF, 0xF8, 0xC9, 0x08, 0x80 }, "number starting with a continuation byte")]
    [InlineData(new byte[] { 0xFF, 0xF8, 0xC9, 0x08, 0xC4, 0x23 }, "number with a broken continuation byte")]
    public void Refuses_impossible_headers(byte[] withoutCrc, string fault)
    {
        byte[] header = [.. withoutCrc, FlacCrc.Crc8(withoutCrc)];

        Assert.False(FlacFrameHeader.TryParse(header, Info, out _, out bool needMore), fault);
        Assert.False(needMore, fault);
    }

    [Fact]
    public void A_wrong_crc_refuses_the_header_and_a_cut_one_asks_for_more()
    {
        byte[] header = [0xFF, 0xF8, 0xC9, 0x08, 0x00, 0x00];
        header[^1] = (byte)(FlacCrc.Crc8(header.AsSpan(0, 5)) ^ 1);

        Assert.False(FlacFrameHeader.TryParse(header, Info, out _, out bool needMore));
        Assert.False(needMore);
        Assert.False(FlacFrameHeader.TryParse(header.AsSpan(0, 5), Info, out _, out needMore));
        Assert.True(needMore);
    }
}
