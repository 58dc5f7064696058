/*
 * Checks that IcyMetadataText.Decode gives the same text for UTF-8 and ISO-8859-1 bytes and keeps
 * the zero padding at the end.
 */
using System.Text;
using Vantora.Radio.Streaming.Icy;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Icy;

public class IcyMetadataTextTests
{
    [Theory]
    [InlineData("utf-8")]
    [InlineData("iso-8859-1")]
    public void CafeReadsTheSameInEitherEncoding(string encoding)
    {
        // The é takes two bytes in UTF-8 and one in ISO-8859-1, and Decode is not told which it
        // gets.
        var block = Encoding.GetEncoding(encoding).GetBytes("StreamTitle='Café - Crème';\0\0\0");

        Assert.Equal("StreamTitle='Café - Crème';\0\0\0", IcyMetadataText.Decode(block));
    }

    [Fact]
    public void PlainAsciiAndPaddingPassUnchanged()
    {
        Assert.Equal("StreamTitle='A - B';\0\0", IcyMetadataText.Decode("StreamTitle='A - B';\0\0"u8));
    }
}
