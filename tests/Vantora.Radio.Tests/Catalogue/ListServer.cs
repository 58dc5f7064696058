/*
 * Serves canned HTTP answers from a loopback port, so that tests can use real URLs without leaving
 * the machine. The constructor picks a port, starts the listener and leaves one background loop
 * running; Serve fills the table which that loop reads. The loop takes one request at a time and
 * queues its raw URL before answering. Dispose closes the listener, which makes the pending wait
 * throw and so ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantora.Radio.Tests.Catalogue;

/// <summary>
/// A small web server on 127.0.0.1 that answers fixed bodies by path (and 404 for the rest),
/// remembering each request's path and query as sent.
/// </summary>
public sealed class ListServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, (int Status, string Body)> answers = new(StringComparer.Ordinal);

    public ListServer()
    {
        BaseUrl = "http://127.0.0.1:" + FreePort() + "/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Answers <paramref name="path"/> (without the leading "/") with the body.</summary>
    public string Serve(string path, string body, int status = 200)
    {
        // A second call for the same path replaces the earlier answer, also while the loop is
        // running.
        answers[path] = (status, body);
        return BaseUrl + path;
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; leaving the method disposes the probe, which releases the
        // port for the caller.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose() => listener.Close();

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            var raw = context.Request.RawUrl ?? "/";
            Requests.Enqueue(raw);
            // The query is left out of the lookup: "/list.txt?x=1" finds the answer for
            // "list.txt", while Requests keeps the whole text.
            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            var (status, body) = answers.TryGetValue(path, out var answer) ? answer : (404, "not here");
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            // Counted in UTF-8 bytes, not characters: "ü" takes two.
            context.Response.ContentLength64 = bytes.Length;
            try
            {
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client went away.
            }
        }
    }
}
