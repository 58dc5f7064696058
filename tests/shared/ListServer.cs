using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tunewell.Tests.Shared;

/// <summary>
/// A small web server on 127.0.0.1 that answers fixed bodies by path (and 404 for the rest),
/// remembering each request's path and query as sent.
/// </summary>
public sealed class ListServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    private int running;
    private int mostRunning;

    public ListServer()
    {
        BaseUrl = "http://127.0.0.1:" + FreePort() + "/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>A server answering each of these paths (without the leading "/") with its body.</summary>
    public ListServer(IReadOnlyDictionary<string, string> lists)
        : this()
    {
        foreach (var (path, body) in lists)
        {
            Serve(path, body);
        }
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The most requests that were being answered at the same time.</summary>
    public int MostRunning => Volatile.Read(ref mostRunning);

    /// <summary>Answers <paramref name="path"/> (without the leading "/") with the body, after <paramref name="delayMs"/>.</summary>
    public string Serve(string path, string body, int status = 200, int delayMs = 0)
    {
        answers[path] = new Answer(status, Encoding.UTF8.GetBytes(body), null, false, delayMs);
        return BaseUrl + path;
    }

    /// <summary>Answers with these bytes, marked with a Content-Encoding (such as "gzip") when one is given.</summary>
    public string ServeBytes(string path, byte[] body, string? contentEncoding = null)
    {
        answers[path] = new Answer(200, body, contentEncoding, false, 0);
        return BaseUrl + path;
    }

    /// <summary>Answers with a body that never ends: text-list lines, chunked, until the client goes away.</summary>
    public string ServeEndless(string path)
    {
        answers[path] = new Answer(200, Encoding.UTF8.GetBytes("Endless;http://endless.test/;Stream;MP3\n"), null, true, 0);
        return BaseUrl + path;
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
    public static int FreePort()
    {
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
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var now = Interlocked.Increment(ref running);
        int most;
        while (now > (most = Volatile.Read(ref mostRunning)) && Interlocked.CompareExchange(ref mostRunning, now, most) != most)
        {
        }

        try
        {
            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            var answer = answers.TryGetValue(path, out var found) ? found : new Answer(404, Encoding.UTF8.GetBytes("not here"), null, false, 0);
            if (answer.DelayMs > 0)
            {
                await Task.Delay(answer.DelayMs);
            }

            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            if (answer.ContentEncoding != null)
            {
                context.Response.AddHeader("Content-Encoding", answer.ContentEncoding);
            }

            if (answer.Endless)
            {
                context.Response.SendChunked = true;
                var block = string.Concat(Enumerable.Repeat(Encoding.UTF8.GetString(answer.Body), 1024));
                var bytes = Encoding.UTF8.GetBytes(block);
                while (true)
                {
                    await context.Response.OutputStream.WriteAsync(bytes);
                }
            }

            context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away.
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    private sealed record Answer(int Status, byte[] Body, string? ContentEncoding, bool Endless, int DelayMs);
}
