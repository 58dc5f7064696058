/*
 * Sends one hand-written GET to a station server and keeps the response as it arrived, so tests
 * can check the exact head and body. GetAsync is the way in: it connects, sends the request and
 * reads the head before handing out the client. Body bytes that came along with the head wait in a
 * buffer, which the body methods use up before they read the stream. The body can be read by
 * count, to its end or for a set time, and each read continues where the last one stopped.
 */
using System.Net.Security;
using System.Net.Sockets;
using System.Text;
using Tunewell.Station;

namespace Tunewell.Tests.Station;

/// <summary>
/// A bare TCP (or TLS) client for looking at exactly what the station sends: the status line,
/// the header lines and the raw body bytes.
/// </summary>
internal sealed class RawStationClient : IDisposable
{
    /// <summary>
    /// Limits a whole operation, not a single read: GetAsync spends one such span on connecting,
    /// handshake, request and head together.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private readonly TcpClient tcp;
    private readonly Stream stream;
    /// <summary>
    /// Body bytes received but not yet handed out; dropping them would shift every later offset in
    /// the body.
    /// </summary>
    private byte[] pending = [];

    private RawStationClient(TcpClient tcp, Stream stream)
    {
        this.tcp = tcp;
        this.stream = stream;
    }

    public string StatusLine { get; private set; } = "";

    public List<KeyValuePair<string, string>> Headers { get; } = [];

    /// <summary>
    /// Gives the first value when a name is repeated, and null when it is absent.
    /// </summary>
    public string? Header(string name) =>
        Headers.Where(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    /// <summary>Connects, sends a GET for <paramref name="path"/> with the given extra header lines and reads the response head.</summary>
    public static async Task<RawStationClient> GetAsync(StationServer server, string path = "/", bool metadata = true,
        string[]? extraHeaders = null, RemoteCertificateValidationCallback? tls = null)
    {
        var tcp = new TcpClient();
        using var cancel = new CancellationTokenSource(Timeout);
        await tcp.ConnectAsync("127.0.0.1", server.Port, cancel.Token);
        Stream stream = tcp.GetStream();
        if (tls is not null)
        {
            // A non-null callback both turns TLS on and judges the server's certificate. The false
            // lets disposing the TLS stream close the network stream too.
            var ssl = new SslStream(stream, false, tls);
            await ssl.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = "127.0.0.1" }, cancel.Token);
            stream = ssl;
        }

        var client = new RawStationClient(tcp, stream);
        var request = new StringBuilder($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1:{server.Port}\r\n");
        if (metadata)
        {
            request.Append("Icy-MetaData: 1\r\n");
        }

        foreach (var line in extraHeaders ?? [])
        {
            // Lines go out as given, so they must come without a line ending.
            request.Append(line).Append("\r\n");
        }

        request.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request.ToString()), cancel.Token);
        await client.ReadHeadAsync(cancel.Token);
        return client;
    }

    /// <summary>Reads exactly <paramref name="count"/> body bytes; fails on a timeout or when the body ends first.</summary>
    public async Task<byte[]> ReadBodyAsync(int count)
    {
        var result = new byte[count];
        int got = TakePending(result);
        using var cancel = new CancellationTokenSource(Timeout);
        while (got < count)
        {
            // A read may return fewer bytes than asked for, hence the loop; it asks for no more
            // than is missing, so nothing past the count is consumed.
            int n = await stream.ReadAsync(result.AsMemory(got), cancel.Token);
            if (n == 0)
            {
                throw new EndOfStreamException($"body ended after {got} of {count} bytes");
            }

            got += n;
        }

        return result;
    }

    /// <summary>Reads the body until the server closes the connection.</summary>
    public async Task<byte[]> ReadToEndAsync()
    {
        var all = new MemoryStream();
        all.Write(pending);
        pending = [];
        using var cancel = new CancellationTokenSource(Timeout);
        // If the server keeps the connection open, this ends in a cancellation exception and the
        // bytes read so far are lost.
        await stream.CopyToAsync(all, cancel.Token);
        return all.ToArray();
    }

    /// <summary>Reads whatever arrives within <paramref name="wait"/>: the number of bytes, or -1 when the server closed.</summary>
    public async Task<int> ReadForAsync(TimeSpan wait)
    {
        // Buffered bytes count as arrived. The content is thrown away here, so a later read starts
        // after it.
        int total = pending.Length;
        pending = [];
        var buffer = new byte[16 * 1024];
        using var cancel = new CancellationTokenSource(wait);
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(buffer, cancel.Token);
                if (n == 0)
                {
                    // The close outweighs the count, even if bytes arrived before it.
                    return -1;
                }

                total += n;
            }
        }
        catch (OperationCanceledException)
        {
            // Running out of time is the expected end here, not a failure.
            return total;
        }
    }

    public void Dispose()
    {
        stream.Dispose();
        tcp.Dispose();
    }

    private int TakePending(byte[] into)
    {
        int n = Math.Min(pending.Length, into.Length);
        pending.AsSpan(0, n).CopyTo(into);
        // With 10 bytes waiting and room for 4, 4 are copied and 6 stay for the next call.
        pending = pending[n..];
        return n;
    }

    private async Task ReadHeadAsync(CancellationToken cancel)
    {
        var head = new MemoryStream();
        var buffer = new byte[4096];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel);
            if (n == 0)
            {
                throw new EndOfStreamException("connection closed before the response head ended");
            }

            head.Write(buffer, 0, n);
            // GetBuffer also exposes unused capacity, so the span is cut to the written length.
            var bytes = head.GetBuffer().AsSpan(0, (int)head.Length);
            // Searches everything received so far, because the blank line may be split between two
            // reads.
            int end = bytes.IndexOf("\r\n\r\n"u8);
            if (end < 0)
            {
                continue;
            }

            // The 4 skips the blank line's bytes: with 300 received and the end at 196, the body
            // starts at 200 and 100 bytes are kept.
            pending = bytes[(end + 4)..].ToArray();
            // Latin-1 maps each byte to one character, so header bytes outside ASCII survive.
            var lines = Encoding.Latin1.GetString(bytes[..end]).Split("\r\n");
            StatusLine = lines[0];
            foreach (var line in lines.Skip(1))
            {
                int colon = line.IndexOf(':');
                Headers.Add(new(line[..colon], line[(colon + 1)..].Trim()));
            }

            return;
        }
    }
}
