/*
 * Checks IcyStatusLineStream in its real place, as the PlaintextStreamFilter of a
 * SocketsHttpHandler, and on its own with short inputs. The first test answers one HttpClient
 * request from a raw loopback socket, so the status line can be one that an ordinary HTTP server
 * would not send. The second reads from a source that gives one byte at a time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantora.Radio.Streaming.Connection;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Connection;

public class IcyStatusLineStreamTests
{
    [Theory]
    [InlineData("ICY 200 OK")]
    [InlineData("HTTP/1.0 200 OK")]
    [InlineData("HTTP/1.1 200 OK")]
    public async Task HttpClientReadsHeadersAndBodyWhateverTheStatusLine(string statusLine)
    {
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var request = new byte[4096];
            _ = await stream.ReadAsync(request); // the request head fits in one read; its content does not matter
            // No Content-Length is sent, so the body ends when the task disposes the client and
            // the connection closes. Latin-1 makes the é a single byte above the ASCII range.
            var answer = statusLine + "\r\nicy-name: Café Radio\r\nicy-metaint: 8192\r\nConnection: close\r\n\r\nAUDIO";
            await stream.WriteAsync(Encoding.Latin1.GetBytes(answer));
        });

        using var handler = new SocketsHttpHandler { PlaintextStreamFilter = IcyStatusLineStream.Filter };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        using var response = await http.GetAsync("http://127.0.0.1:" + port + "/", HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStringAsync();
        // Awaiting the server task brings out an exception thrown on its side, which would
        // otherwise go unnoticed.
        await server.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("8192", response.Headers.GetValues("icy-metaint").Single());
        Assert.Equal("AUDIO", body);
    }

    [Theory]
    [InlineData("")]
    [InlineData("IC")]
    [InlineData("ICY")]
    [InlineData("ICY 200 OK\r\n")]
    [InlineData("ICE 200 OK\r\n")]
    public void ShortOrOtherBeginningsAreRewrittenOnlyForIcy(string text)
    {
        using var stream = new IcyStatusLineStream(new OneByteStream(Encoding.ASCII.GetBytes(text)));
        var read = new StringBuilder();
        // Three bytes are fewer than the four of the prefix, so no single read can return it
        // whole.
        var buffer = new byte[3];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            read.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

        // The space belongs to the prefix: "ICY" alone stays as it is, while "ICY 200 OK" becomes
        // "HTTP/1.0 200 OK".
        var expected = text.StartsWith("ICY ", StringComparison.Ordinal) ? "HTTP/1.0 " + text[4..] : text;
        Assert.Equal(expected, read.ToString());
    }

    /// <summary>Hands out one byte per read, as a slow connection might.</summary>
    private sealed class OneByteStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(1, buffer.Length)]);

        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(1, count));
    }
}
