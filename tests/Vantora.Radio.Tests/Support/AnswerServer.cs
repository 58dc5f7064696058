/*
 * Serves HTTP on loopback from background tasks: one loop accepts connections, and each connection
 * gets its own task that reads one request, records its target and writes one answer. A test
 * queues answers, sends requests to the base address, then reads the targets back. Both queues are
 * concurrent because the test and the serving tasks use them at the same time. One cancellation
 * token ends the accept loop and releases stalled requests on disposal.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantora.Radio.Tests.OnRadio;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 that answers every GET with the next queued answer (status and
/// body; 404 when none is queued) and keeps the request targets exactly as they arrived.
/// </summary>
public sealed class AnswerServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read back only once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<(int Status, string Body)> answers = new();
    private readonly ConcurrentQueue<string> targets = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task accepting;
    /// <summary>
    /// Marks a queued stall; being negative, it cannot clash with a real HTTP status.
    /// </summary>
    private const int StallStatus = -1;

    public AnswerServer()
    {
        listener.Start();
        accepting = Task.Run(AcceptAsync);
    }

    /// <summary>The service base address to configure: "http://127.0.0.1:port/api".</summary>
    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/api";

    /// <summary>Request targets (path and query) in the order they arrived.</summary>
    public IReadOnlyList<string> Targets => targets.ToArray();

    public void Answer(string body, int status = 200) => answers.Enqueue((status, body));

    /// <summary>The next request is read but never answered, until the server is disposed.</summary>
    public void Stall() => answers.Enqueue((StallStatus, string.Empty));

    /// <summary>
    /// Cancelling comes first so that the loop and stalled requests wake; the wait covers the
    /// accept loop alone, for at most five seconds.
    /// </summary>
    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        accepting.Wait(TimeSpan.FromSeconds(5));
        stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a stalled request does not hold up the next connection.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                // "GET /api/x?q=1 HTTP/1.1" splits into three parts, and index 1 is the undecoded
                // "/api/x?q=1".
                var requestLine = head[..head.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                // Recorded before any answer is sent, so a client that has its answer can already
                // find its target here, and stalled requests are listed too.
                targets.Enqueue(requestLine[1]);
                var (status, body) = answers.TryDequeue(out var queued) ? queued : (404, "<html>not here</html>");
                if (status == StallStatus)
                {
                    await Task.Delay(Timeout.Infinite, stopping.Token);
                }

                // Encoded before the header is built because Content-Length counts bytes, not
                // characters: "é" is one character but two bytes.
                var content = Encoding.UTF8.GetBytes(body);
                var reason = status == 200 ? "OK" : status == 404 ? "Not Found" : "Error";
                var header = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: text/xml; charset=utf-8\r\n" +
                    "Content-Length: " + content.Length + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                await stream.WriteAsync(content);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    /// <summary>
    /// Reads byte by byte to stop exactly at the blank line that ends the headers. A client that
    /// closes earlier causes an IOException, which ServeAsync catches before any target is
    /// recorded.
    /// </summary>
    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(buffer) == 0)
            {
                throw new IOException("The request ended early.");
            }

            head.Append((char)buffer[0]);
        }

        return head.ToString();
    }
}
