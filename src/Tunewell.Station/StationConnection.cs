/*
 * Takes an accepted client through its whole life in RunAsync: an optional TLS handshake, reading
 * the request head, reporting the request to the server and then answering it. AnswerAsync picks
 * the kind of answer from the server's options, and StreamAsync sends the audio head and hands the
 * body to a StreamPump, applying the configured faults on the way. The helpers let their
 * exceptions rise to RunAsync, which swallows them and releases the stream and client, so a
 * failure ends just this connection. Abort works from outside by disposing the client under the
 * running task.
 */
using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace Tunewell.Station;

/// <summary>
/// One client connection: TLS when asked, the request head, the answer (stream, error,
/// redirect) and the faults of the options. Runs as one task on the thread pool.
/// </summary>
internal sealed class StationConnection
{
    // A client that has not sent its request (or finished TLS) by then is not a player.
    private static readonly TimeSpan HeadTimeout = TimeSpan.FromSeconds(10);

    private readonly StationServer server;
    private readonly TcpClient client;
    /// <summary>
    /// Reported in the StationRequest and compared with FaultyConnections to decide whether this
    /// connection gets the drop or stall.
    /// </summary>
    private readonly int number;

    public StationConnection(StationServer server, TcpClient client, int number)
    {
        this.server = server;
        this.client = client;
        this.number = number;
    }

    /// <summary>Closes the socket at once; the connection's task then ends.</summary>
    public void Abort() => client.Dispose();

    /// <summary>Serves the connection to its end; never throws.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        Stream? stream = null;
        try
        {
            client.NoDelay = true;
            stream = client.GetStream();
            StationRequest? request;
            // One time limit covers handshake and head together. It ends with this block, so an
            // answer may run for hours and is cancelled by stop alone.
            using (var head = CancellationTokenSource.CreateLinkedTokenSource(stop))
            {
                head.CancelAfter(HeadTimeout);
                if (server.ServerCertificate is not null)
                {
                    var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                    // Assigned before the handshake so that the finally block disposes the TLS
                    // stream, and with it the inner one, even when the handshake fails.
                    stream = tls;
                    await tls.AuthenticateAsServerAsync(
                        new SslServerAuthenticationOptions { ServerCertificate = server.ServerCertificate }, head.Token).ConfigureAwait(false);
                }

                var received = await RequestReader.ReadAsync(stream, head.Token).ConfigureAwait(false);
                request = received is null ? null
                    : new StationRequest(number, client.Client.RemoteEndPoint, received.Value.Line, received.Value.Headers);
            }

            // Null means the client closed early, the head exceeded the reader's limit or the
            // request line was empty. A timeout throws instead and closes without any answer.
            if (request is null)
            {
                await WriteTextResponseAsync(stream, 400, [], stop).ConfigureAwait(false);
                return;
            }

            // Runs before the answer, so a handler that throws leaves the client without a
            // response.
            server.OnRequest(request);
            await AnswerAsync(stream, request, stop).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The client left, the server stops, the handshake failed, or a RequestReceived
            // handler threw: this connection ends, the station goes on serving the others.
        }
        finally
        {
            stream?.Dispose();
            client.Dispose();
        }
    }

    private async Task AnswerAsync(Stream stream, StationRequest request, CancellationToken stop)
    {
        var options = server.Options;
        // The order of these branches decides which option wins: directory paths are answered even
        // when ErrorStatus is set, and ErrorStatus applies to every method before the 405 check.
        // With Mount "/live" and a RedirectTo, GET /live streams and GET /other gets 302; without
        // the RedirectTo, /other gets 404.
        if (options.Directory is { } directory && request.Method == "GET" && RadioBrowser.DirectoryRoutes.Handles(request.Path))
        {
            await RadioBrowser.DirectoryRoutes.AnswerAsync(stream, directory, request, server.Url, stop).ConfigureAwait(false);
        }
        else if (options.ErrorStatus is int status)
        {
            await WriteTextResponseAsync(stream, status, [], stop).ConfigureAwait(false);
        }
        else if (request.Method != "GET")
        {
            await WriteTextResponseAsync(stream, 405, [new("Allow", "GET")], stop).ConfigureAwait(false);
        }
        else if (server.Hls is { } hls)
        {
            await hls.AnswerAsync(stream, request, stop).ConfigureAwait(false);
        }
        else if (options.Mount is not null && request.Path == options.Mount)
        {
            await StreamAsync(stream, request, stop).ConfigureAwait(false);
        }
        else if (options.RedirectTo is not null)
        {
            await WriteTextResponseAsync(stream, 302, [new("Location", options.RedirectTo)], stop).ConfigureAwait(false);
        }
        else if (options.Mount is not null)
        {
            await WriteTextResponseAsync(stream, 404, [], stop).ConfigureAwait(false);
        }
        else
        {
            await StreamAsync(stream, request, stop).ConfigureAwait(false);
        }
    }

    private async Task StreamAsync(Stream stream, StationRequest request, CancellationToken stop)
    {
        var options = server.Options;
        bool metadata = request.WantsMetadata;
        // metaInt is the interval the pump really uses, metaIntHeader what the client is told.
        // They differ on purpose when MetaIntHeader is set: "abc" goes out as the header while
        // metaInt is 0 and the audio stays plain. A fixed Body turns both off.
        int metaInt = metadata && options.MetaIntHeader is null && options.Body is null ? server.MetaInt : 0;
        string? metaIntHeader = !metadata || options.Body is not null ? null : options.MetaIntHeader ?? (metaInt > 0 ? metaInt.ToString() : null);

        if (options.Answer == StationAnswer.Never)
        {
            await WaitForClientToLeaveAsync(stream, stop).ConfigureAwait(false);
            return;
        }

        var head = new StringBuilder();
        // Chunked encoding needs HTTP/1.1; IcyStatusLine takes precedence when both are set.
        head.Append(options.IcyStatusLine ? "ICY 200 OK" : options.Chunked ? "HTTP/1.1 200 OK" : "HTTP/1.0 200 OK").Append("\r\n");
        // No blank line has been sent yet, so the client is left waiting for the rest of the head.
        if (options.Answer == StationAnswer.StatusLineOnly)
        {
            await stream.WriteAsync(Encoding.Latin1.GetBytes(head.ToString()), stop).ConfigureAwait(false);
            await WaitForClientToLeaveAsync(stream, stop).ConfigureAwait(false);
            return;
        }

        foreach (var (name, value) in server.ResponseHeaders(metaIntHeader))
        {
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head.ToString()), stop).ConfigureAwait(false);
        if (options.Answer == StationAnswer.HeadersOnly)
        {
            return;
        }

        // Returning is what ends this body: RunAsync then closes the connection.
        if (options.Body is { } fixedBody)
        {
            await stream.WriteAsync(fixedBody, stop).ConfigureAwait(false);
            return;
        }

        // The head has already gone to the raw stream, so chunk framing wraps the body alone, and
        // the pump counts its metadata interval before framing.
        var body = options.Chunked ? new ChunkedWriteStream(stream) : stream;
        var pump = new StreamPump(server, body, metaInt);
        // Without FaultyConnections the pattern fails to match and every connection is faulty.
        // With 1, connection 1 gets the fault and connection 2 streams normally.
        var faulty = options.FaultyConnections is not int first || number <= first;
        var drop = faulty ? options.DropAfterBytes : null;
        var stall = faulty ? options.StallAfterBytes : null;
        // The limit is in audio bytes; long.MaxValue stands for no limit in practice.
        await pump.RunAsync(drop ?? stall ?? long.MaxValue, stop).ConfigureAwait(false);
        if (stall is not null)
        {
            await WaitForClientToLeaveAsync(stream, stop).ConfigureAwait(false);
        }
        else if (drop is not null && options.DropWithReset)
        {
            // Linger 0: closing sends a reset, as a broken link does, instead of an orderly end.
            client.LingerState = new System.Net.Sockets.LingerOption(true, 0);
            // Closed here rather than in RunAsync's finally block, because disposing the stream
            // first would start an orderly shutdown. The later disposals then find the socket
            // already closed.
            client.Client.Close();
        }
    }

    // A stalled server sends nothing more but keeps the socket until the client gives up.
    private static async Task WaitForClientToLeaveAsync(Stream stream, CancellationToken stop)
    {
        // Whatever the client still sends is read and discarded. A read of 0 bytes means it closed
        // its side; a reset or stop throws and ends the wait through RunAsync.
        var sink = new byte[1024];
        while (await stream.ReadAsync(sink, stop).ConfigureAwait(false) > 0)
        {
        }
    }

    /// <summary>An answer with <paramref name="status"/>, its reason phrase as a short text body and the <paramref name="extra"/> headers.</summary>
    internal static async Task WriteTextResponseAsync(Stream stream, int status, KeyValuePair<string, string>[] extra, CancellationToken stop)
    {
        string reason = ReasonPhrase(status);
        // The text is pure ASCII, so its length in characters is also the Content-Length in bytes:
        // "404 Not Found" with its newline gives 14.
        string body = status + " " + reason + "\n";
        var text = new StringBuilder();
        text.Append("HTTP/1.0 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        foreach (var (name, value) in extra)
        {
            text.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        text.Append("Content-Type: text/plain\r\n")
            .Append("Content-Length: ").Append(body.Length).Append("\r\n")
            .Append("Connection: close\r\n\r\n")
            .Append(body);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), stop).ConfigureAwait(false);
        await stream.FlushAsync(stop).ConfigureAwait(false);
    }

    /// <summary>
    /// A status not listed still gets a valid answer, for example "418 Error".
    /// </summary>
    private static string ReasonPhrase(int status) => status switch
    {
        302 => "Found",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "Error",
    };
}
