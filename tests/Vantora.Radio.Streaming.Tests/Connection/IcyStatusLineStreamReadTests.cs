/*
 * Checks which bytes IcyStatusLineStream gives out when its source delivers them in tiny pieces.
 * Each text goes through a TrickleStream into the stream under test, is read to the end and
 * compared as a whole. Synchronous and asynchronous reads are covered separately.
 */
using System.Text;
using Vantora.Radio.Streaming.Connection;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Connection;

public sealed class IcyStatusLineStreamReadTests
{
    [Theory]
    [InlineData("ICY 200 OK\r\nicy-metaint: 8192\r\n\r\nbody", "HTTP/1.0 200 OK\r\nicy-metaint: 8192\r\n\r\nbody")]
    [InlineData("HTTP/1.1 200 OK\r\n\r\nICY ", "HTTP/1.1 200 OK\r\n\r\nICY ")]
    [InlineData("ICY", "ICY")]
    [InlineData("ICYX 200", "ICYX 200")]
    [InlineData("", "")]
    public void OnlyAnIcyStatusLineAtTheStartIsRewritten(string sent, string expected)
    {
        // The replacement is five bytes longer than what it replaces, so sizes 1 and 3 make the
        // reader collect it over several reads, while 4096 has room for everything at once.
        foreach (var readSize in new[] { 1, 3, 4096 })
        {
            using var stream = new IcyStatusLineStream(new TrickleStream(Encoding.ASCII.GetBytes(sent)));

            Assert.Equal(expected, Encoding.ASCII.GetString(ReadAll(stream, readSize)));
        }
    }

    [Fact]
    public async Task AsynchronousReadsSeeTheSameBytes()
    {
        await using var stream = new IcyStatusLineStream(new TrickleStream(Encoding.ASCII.GetBytes("ICY 200 OK\r\n\r\n")));
        var received = new MemoryStream();

        await stream.CopyToAsync(received);

        Assert.Equal("HTTP/1.0 200 OK\r\n\r\n", Encoding.ASCII.GetString(received.ToArray()));
    }

    /// <summary>
    /// Stops at the first read of zero bytes, so a stream that returned zero before its end would
    /// show up as missing text.
    /// </summary>
    private static byte[] ReadAll(Stream stream, int readSize)
    {
        var all = new MemoryStream();
        var buffer = new byte[readSize];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            all.Write(buffer, 0, n);
        }

        return all.ToArray();
    }

    // Hands out at most two bytes per read, as a slow connection may.
    private sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// The overloads for arrays, spans and asynchronous reads are each capped, so the four-byte
        /// prefix arrives split whichever one the stream calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 2));

        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, 2)]);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(buffer.Length, 2)], cancellationToken);
    }
}
