/*
 * Runs VTWebClient against a small HTTP server inside the test class, so timeouts, connection
 * limits and answers can be observed without an outside host. The constructor starts the listener;
 * a test that needs answers starts Serve, which hands each accepted connection to its own Answer
 * task. Those tasks keep the connection counters that the limit test reads. Such a test ends by
 * cancelling the stop token and awaiting Serve, in that order, because the server runs until it is
 * cancelled.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using Vantora.Common.Util;
using Xunit;

namespace Vantora.Radio.Tests.Common;

public sealed class VTWebClientTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// The three counters are changed by Answer and Serve while the test runs on, so they are
    /// accessed through Interlocked and Volatile. Each test has its own instance and starts from
    /// zero.
    /// </summary>
    private int open;
    private int mostOpen;
    private int accepted;

    public VTWebClientTests()
    {
        // The system assigns the port at Start, so Address is usable only from here on.
        listener.Start();
    }

    private string Address => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    public void Dispose()
    {
        // Cancelling comes first so that a pending accept ends with OperationCanceledException,
        // which Serve catches; closing the listener first would end it with another exception. A
        // second cancel after a test's own has no effect.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    [Fact]
    public void Defaults_and_arguments()
    {
        using var client = new VTWebClient();
        Assert.Equal((5000, 20), (client.Timeout, client.ConnectionLimit));
        // int.MaxValue milliseconds is the longest finite timeout HttpClient accepts, so this is
        // the upper edge of the range.
        using var reader = new VTWebClient(int.MaxValue);
        Assert.Equal(TimeSpan.FromMilliseconds(int.MaxValue), reader.Client.Timeout);

        Assert.Equal("timeout", Assert.Throws<ArgumentOutOfRangeException>(() => new VTWebClient(0)).ParamName);
        Assert.Equal("connectionLimit", Assert.Throws<ArgumentOutOfRangeException>(() => new VTWebClient(1000, 0)).ParamName);
        Assert.Equal("uri", Assert.Throws<ArgumentNullException>(() => client.VTGetWebRequest(null!)).ParamName);
        // Text without a scheme is no absolute address and gives a plain ArgumentException, while
        // null gives ArgumentNullException; Throws tells the two apart.
        Assert.Equal("uri", Assert.Throws<ArgumentException>(() => client.VTGetWebRequest("radio.test/stream")).ParamName);
    }

    [Fact]
    public async Task A_request_gets_an_answer_through_the_plaintext_filter()
    {
        var server = Serve(TimeSpan.Zero);
        var filtered = 0;
        using var client = new VTWebClient(10_000)
        {
            PlaintextStreamFilter = (context, _) =>
            {
                // The filter runs once for each new connection, not for each request, and returns
                // the stream unchanged. One request over one connection makes the expected count
                // 1.
                Interlocked.Increment(ref filtered);
                return ValueTask.FromResult(context.PlaintextStream);
            }
        };

        using var request = client.VTGetWebRequest(Address + "stream");
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, CancellationToken.None).WaitAsync(Patience);

        Assert.Equal(HttpMethod.Get, request.Method);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync().WaitAsync(Patience));
        Assert.Equal(1, filtered);
        // Settings are frozen once the first request has been sent, so these setters must come
        // after SendAsync to throw.
        Assert.Throws<InvalidOperationException>(() => client.Timeout = 100);
        Assert.Throws<InvalidOperationException>(() => client.ConnectionLimit = 2);
        Assert.Throws<InvalidOperationException>(() => client.PlaintextStreamFilter = null);
        // The keep-alive connection leaves Answer waiting for another request, so without the
        // cancel the await below would run out of patience.
        stop.Cancel();
        await server.WaitAsync(Patience);
    }

    [Fact]
    public async Task A_silent_server_runs_into_the_timeout()
    {
        // The server accepts and reads the request but never answers, so the client's own 300 ms
        // limit has to end the call, long before the 20 seconds of Patience.
        var server = Serve(Timeout.InfiniteTimeSpan);
        using var client = new VTWebClient(300);
        using var request = client.VTGetWebRequest(Address);

        var failure = await Assert.ThrowsAsync<TaskCanceledException>(() =>
            client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, CancellationToken.None).WaitAsync(Patience));

        // HttpClient attaches a TimeoutException when its own timeout ran out, which tells this
        // case from a cancellation by the caller.
        Assert.IsType<TimeoutException>(failure.InnerException);
        stop.Cancel();
        await server.WaitAsync(Patience);
    }

    [Fact]
    public async Task No_more_connections_than_the_limit_are_opened_to_one_host()
    {
        // Holding each answer for 150 ms makes the six requests overlap. If answers came at once,
        // one connection might serve them all and the limit would never be put to the test.
        var server = Serve(TimeSpan.FromMilliseconds(150));
        using var client = new VTWebClient(10_000, 2);

        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(async _ =>
        {
            using var request = client.VTGetWebRequest(Address);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, CancellationToken.None);
            return await response.Content.ReadAsStringAsync();
        })).WaitAsync(Patience);

        Assert.All(answers, answer => Assert.Equal("ok", answer));
        Assert.InRange(Volatile.Read(ref mostOpen), 1, 2);
        // Counts connections over the whole test, not just simultaneous ones, so it also shows
        // that they are reused: six requests over at most two.
        Assert.InRange(Volatile.Read(ref accepted), 1, 2);
        stop.Cancel();
        await server.WaitAsync(Patience);
    }

    [Fact]
    public async Task A_file_request_is_created_but_cannot_be_sent()
    {
        using var client = new VTWebClient();
        using var request = client.VTGetWebRequest("file:///tmp/list.m3u");

        // Creating the request succeeds for any absolute address of this kind; the scheme is
        // refused only on sending, as HttpClient has no support for file addresses.
        Assert.Equal("file:///tmp/list.m3u", request.RequestUri!.AbsoluteUri);
        await Assert.ThrowsAsync<NotSupportedException>(() =>
            client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, CancellationToken.None).WaitAsync(Patience));
    }

    // A keep-alive HTTP server on loopback that answers "ok" to each request after a delay
    // (never, for an infinite delay) and records how many connections were open at once.
    private async Task Serve(TimeSpan delay)
    {
        var connections = new List<Task>();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var connection = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref accepted);
                connections.Add(Answer(connection, delay));
            }
        }
        catch (OperationCanceledException)
        {
        }

        // Awaiting Serve thus also waits for the Answer tasks, so no connection is still being
        // handled when the test ends.
        await Task.WhenAll(connections);
    }

    private async Task Answer(TcpClient connection, TimeSpan delay)
    {
        var now = Interlocked.Increment(ref open);
        int seen;
        // Raises the maximum without a lock. With now = 2 and seen = 1, the exchange stores 2 only
        // if the field is still 1; if another task has meanwhile stored 3, the loop reads again
        // and stops because 3 is not below 2.
        while ((seen = Volatile.Read(ref mostOpen)) < now && Interlocked.CompareExchange(ref mostOpen, now, seen) != seen)
        {
        }

        try
        {
            using (connection)
            {
                var stream = connection.GetStream();
                var buffer = new byte[4096];
                // A read may end in the middle of a request, so the text is kept here until its
                // end has arrived.
                var pending = new StringBuilder();
                while (true)
                {
                    var read = await stream.ReadAsync(buffer, stop.Token);
                    // Zero bytes mean that the client has closed the connection.
                    if (read == 0)
                    {
                        return;
                    }

                    pending.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    // An empty line ends the headers, and as the tests send GET requests without a
                    // body, it ends the request too. IndexOf gives -1 when none is left, which
                    // returns to reading.
                    while (pending.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal) is var end and >= 0)
                    {
                        // Removes the request with its four-character terminator and keeps
                        // whatever follows as the start of the next one.
                        pending.Remove(0, end + 4);
                        await Task.Delay(delay, stop.Token);
                        // Content-Length must match the two bytes of "ok": the connection stays
                        // open, so the client has no other sign of where the body ends.
                        var answer = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: keep-alive\r\n\r\nok"u8.ToArray();
                        await stream.WriteAsync(answer, stop.Token);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException)
        {
        }
        finally
        {
            // In the finally block so that a closed, cancelled or broken connection is counted off
            // alike.
            Interlocked.Decrement(ref open);
        }
    }
}
