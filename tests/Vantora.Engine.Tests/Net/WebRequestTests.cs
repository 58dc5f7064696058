/*
 * Checks web requests against a small HTTP server on the loopback address and against files on
 * disk. The constructor starts the server, whose answer depends on the path: "ok", "slow",
 * "endless", or 404 for others. Requests make progress without engine frames, so most tests just
 * poll isDone through Wait; the coroutine test steps the runtime instead. Dispose closes the
 * listener, which also ends the serving loop.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
using WebRequest = Vantora.Engine.Net.WebRequest;
using Xunit;

namespace Vantora.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string baseUrl;

    public WebRequestTests()
    {
        Runtime.Reset();
        var port = FreePort();
        baseUrl = "http://127.0.0.1:" + port + "/";
        listener.Prefixes.Add(baseUrl);
        // The listener must be running before a test sends its request; the loop that answers then
        // runs in the background and is not awaited.
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    /// <summary>
    /// Closing makes the pending GetContextAsync throw, and ServeAsync takes that as its signal to
    /// return.
    /// </summary>
    public void Dispose() => listener.Close();

    [Theory]
    [InlineData("ok", WebRequestResult.Success, 200L, "hello Café")]
    [InlineData("missing", WebRequestResult.ProtocolError, 404L, "not here")]
    public void GetReportsTheAnswer(string path, WebRequestResult expected, long code, string body)
    {
        // A 404 is a failure with an error text, but its status code, body and headers must stay
        // readable.
        using var request = WebRequest.Get(baseUrl + path, 5);
        Wait(request);

        Assert.Equal(expected, request.result);
        Assert.Equal(code, request.responseCode);
        Assert.Equal(body, request.text);
        Assert.Equal(expected == WebRequestResult.Success, request.error == null);
        Assert.Equal("yes", request.GetResponseHeader("X-Test"));
    }

    [Fact]
    public void UnreachablePortIsAConnectionError()
    {
        // FreePort has already closed its probe, so nothing listens on this port and the
        // connection is refused.
        using var request = WebRequest.Get("http://127.0.0.1:" + FreePort() + "/", 5);
        Wait(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void SlowAnswerTimesOut()
    {
        // The client waits 1 second and the server 3. A time-out shares its result with other
        // connection errors, so the error text tells them apart.
        using var request = WebRequest.Get(baseUrl + "slow", 1);
        Wait(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
    }

    [Fact]
    public void FileAddressesAreReadFromDisk()
    {
        // The space is escaped as %20 by AbsoluteUri, so the file is found only if the address is
        // turned back into a plain path. The Guid keeps runs from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), "tunewell web " + Guid.NewGuid() + ".txt");
        File.WriteAllText(file, "line one");
        try
        {
            using var found = WebRequest.Get(new Uri(file).AbsoluteUri);
            using var missing = WebRequest.Get("file://" + file + ".gone");
            Wait(found);
            Wait(missing);

            Assert.Equal(WebRequestResult.Success, found.result);
            Assert.Equal("line one", found.text);
            Assert.Equal(WebRequestResult.ConnectionError, missing.result);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// 0 means no limit, 5 cuts the body, and 100 lies beyond its end. The limit counts bytes and
    /// not letters: "hello Café" has 10 letters but 11 bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData(0L, "hello Café")]
    [InlineData(5L, "hello")]
    [InlineData(100L, "hello Café")]
    public void TheKeptBytesCutTheBodyOfAnAnswerAndOfAFile(long keepBytes, string kept)
    {
        var file = Path.Combine(Path.GetTempPath(), "tunewell limit " + Guid.NewGuid() + ".txt");
        File.WriteAllText(file, "hello Café");
        try
        {
            using var answer = WebRequest.Get(baseUrl + "ok", 5, keepBytes: keepBytes);
            using var read = WebRequest.Get(new Uri(file).AbsoluteUri, 5, keepBytes: keepBytes);
            Wait(answer);
            Wait(read);

            foreach (var request in new[] { answer, read })
            {
                Assert.Equal(WebRequestResult.Success, request.result);
                Assert.Equal(kept, request.text);
                Assert.Equal(Encoding.UTF8.GetByteCount(kept), request.downloadedBytes);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AnEndlessAnswerEndsAtTheByteLimitAsASuccessAndCountsOnTheWay()
    {
        // The server would go on for 20 seconds, longer than the 10 allowed here, so a success can
        // only come from the byte limit.
        using var request = WebRequest.Get(baseUrl + "endless", 10, keepBytes: 200_000);
        var seen = new List<long>();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.isDone && DateTime.UtcNow < deadline)
        {
            seen.Add(request.downloadedBytes);
            Thread.Sleep(1);
        }

        Assert.True(request.isDone, "request did not finish in time");
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200_000, request.data.Length);
        Assert.Equal(200_000, request.downloadedBytes);
        // The samples must never go down.
        Assert.Equal(seen.Order(), seen);
        // At least one sample must fall between start and end. The limit takes 200 pieces of 1000
        // bytes with a pause after each, which leaves time to see one.
        Assert.Contains(seen, n => n > 0 && n < 200_000);
    }

    [Fact]
    public void ACoroutineResumesWhenTheRequestIsDone()
    {
        var host = new GameObject("web").AddComponent<Host>();
        string? seen = null;
        host.StartCoroutine(Fetch(baseUrl + "ok", text => seen = text));

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (seen == null && DateTime.UtcNow < deadline)
        {
            // Only a step can resume the coroutine; the short sleep gives the request time to
            // finish between steps.
            Runtime.Step(0.01f);
            Thread.Sleep(5);
        }

        Assert.Equal("hello Café", seen);
    }

    private static IEnumerator Fetch(string url, Action<string> done)
    {
        using var request = WebRequest.Get(url, 5);
        // Yielding the request pauses the coroutine until it is done. The text is passed on before
        // the using statement disposes the request.
        yield return request;
        done(request.text);
    }

    /// <summary>
    /// Blocks the test thread until the request is done. The 10 second limit is longer than the
    /// time-outs of the requests waited for with an explicit one, so a request that hangs fails the
    /// test and does not stall it.
    /// </summary>
    private static void Wait(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.isDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.True(request.isDone, "request did not finish in time");
    }

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port; its number is read while the probe is open,
        // and stopping the probe releases it for the caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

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

            // Each request is answered in a task of its own, so a slow or endless answer does not
            // keep the loop from accepting the next one.
            _ = Task.Run(async () =>
            {
                var path = context.Request.Url!.AbsolutePath.Trim('/');
                if (path == "endless")
                {
                    await ServeEndlessAsync(context.Response);
                    return;
                }

                if (path == "slow")
                {
                    // Must stay longer than the 1 second time-out of the client, or the slow
                    // request would succeed.
                    await Task.Delay(3000);
                }

                var (status, text) = path == "ok" || path == "slow" ? (200, "hello Café") : (404, "not here");
                var bytes = Encoding.UTF8.GetBytes(text);
                context.Response.StatusCode = status;
                // The charset tells the client how to decode the é in the body.
                context.Response.ContentType = "text/plain; charset=utf-8";
                context.Response.Headers["X-Test"] = "yes";
                try
                {
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException)
                {
                    // The client gave up (time-out test).
                }
            });
        }
    }

    // Like a live stream: 1000-byte pieces a millisecond apart, until the client leaves (or 20 s pass).
    private static async Task ServeEndlessAsync(HttpListenerResponse response)
    {
        var piece = new byte[1000];
        var until = DateTime.UtcNow.AddSeconds(20);
        try
        {
            while (DateTime.UtcNow < until)
            {
                await response.OutputStream.WriteAsync(piece);
                await Task.Delay(1);
            }

            response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client has all it wanted.
        }
    }

    /// <summary>
    /// Has no behaviour of its own; the test only needs a component on which to call
    /// StartCoroutine.
    /// </summary>
    private sealed class Host : Component
    {
    }
}
