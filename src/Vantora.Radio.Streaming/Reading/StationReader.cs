using Microsoft.Extensions.Logging;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Hls;
using Vantora.Radio.Streaming.Icy;

namespace Vantora.Radio.Streaming.Reading;

// Runs on the stream reader's thread ("Radio stream reader"), one per stream, never joined: it
// ends when the connection is aborted (Dispose), at the end of the body, or on a failure, and
// releases the connection on every path.

/// <summary>
/// Reads one station into <see cref="ReceivedAudio"/>: request with "Icy-MetaData: 1" (without it
/// when the stream reads no titles), playlist links, headers, the body through the ICY
/// demultiplexer into the cache, the titles with their cache positions; after a drop while audio
/// plays, connects again and joins the new body to the cache. A "file://" address is read as it is;
/// an HLS station is read by <see cref="HlsStationReading"/> into the same cache instead.
/// Every failure ends in one sentence saying what to do.
/// </summary>
internal sealed class StationReader(string url, RadioStreamOptions options, ReceivedAudio received, ReaderConnection connection, ILogger log)
{
    internal const string USER_AGENT = "WinampMPEG/5.09";

    // What log lines name: a password in the address is never written out.
    private readonly string shown = ShownAddress.Of(url);

    private string Label => Reconnects.Label(options.Hooks?.StationName, shown);

    public void Run()
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            End(ReadFile());
            return;
        }

        HttpClient? client = null;
        string? reason = null;
        try
        {
            client = CreateClient();
            var opener = new StreamOpener(client, connection, CreateRequest, options.ConnectTimeout, log);
            reason = Reconnects.Follow(connection, options.ReconnectAttempts, rejoin => ReadConnection(opener, rejoin),
                () => received.IsAudioStarted && options.ReconnectAttempts > 0, () => received.Cache.Length, (attempt, drop) =>
                {
                    received.Reconnecting(true);
                    log.Say(LogLevel.Warning, Reconnects.Warning(Label, attempt, options.ReconnectAttempts, drop));
                });
        }
        catch (Exception ex)
        {
            reason = StreamOpener.FailureReason(connection, ex);
        }
        finally
        {
            client?.Dispose();
            connection.Dispose();
            received.Reconnecting(false);
        }

        End(reason);
    }

    /// <summary>The reader's last word: its failure, if any, then the end of the body (nothing after an abort).</summary>
    private void End(string? reason)
    {
        if (connection.isAborted)
        {
            return;
        }

        if (reason != null)
        {
            if (options.LogsFailures)
            {
                log.Say(LogLevel.Error, shown + ": " + reason);
            }

            received.Fail(reason);
        }

        received.BodyEnded();
    }

    private HttpClient CreateClient()
    {
        var handler = options.Hooks?.CreateHandler() ?? new SocketsHttpHandler();
        handler.PlaintextStreamFilter = IcyStatusLineStream.Filter;
        handler.ConnectCallback = (context, cancel) => connection.Open(context.DnsEndPoint, cancel);
        handler.AllowAutoRedirect = false; // the opener follows redirects itself, saying why one is refused
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private HttpRequestMessage CreateRequest(string address)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, address);
        if (options.WithTitles)
        {
            request.Headers.TryAddWithoutValidation("Icy-MetaData", "1");
            request.Headers.TryAddWithoutValidation("User-Agent", USER_AGENT);
        }

        AddressCredentials.Add(request);
        options.Hooks?.Prepare(request);
        return request;
    }

    /// <summary>A local file, read whole as the body; returns the failure as a sentence, or null.</summary>
    private string? ReadFile()
    {
        Stream? body = null;
        var closeOnAbort = default(CancellationTokenRegistration);
        try
        {
            body = File.OpenRead(new Uri(url).LocalPath);
            closeOnAbort = connection.CloseOnAbort(body);
            received.Connected(new StationHeaders(null, null, null, null, null, null, 0));
            options.Hooks?.BodyOpened();
            ReadBody(body, new IcyMetadataDemultiplexer(0), rejoin: false);
            return null;
        }
        catch (Exception ex)
        {
            return StreamOpener.FailureReason(connection, ex);
        }
        finally
        {
            closeOnAbort.Dispose();
            body?.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>One connection: request, headers, body until it ends. Returns the failure as a sentence, or null when the body ended.</summary>
    private string? ReadConnection(StreamOpener streams, bool rejoin)
    {
        OpenedStream? opened = null;
        Stream? body = null;
        try
        {
            opened = streams.Open(url);
            var response = opened.Response;
            var headers = response.Headers;
            var metaInterval = options.WithTitles ? IcyHeaderValue.MetaInterval(IcyHeaderValue.Of(headers, "icy-metaint")) : 0;
            if (opened.HlsPlaylist is { } hls)
            {
                received.Connected(StationHeaders.Of(headers, response.Content.Headers.ContentType?.MediaType, metaInterval));
                options.Hooks?.BodyOpened();
                return new HlsStationReading(connection, received.Cache, AnnounceHls, log).Read(hls);
            }

            body = response.Content.ReadAsStream(connection.Token);
            if (connection.isAborted)
            {
                return null;
            }

            received.Connected(StationHeaders.Of(headers, response.Content.Headers.ContentType?.MediaType, metaInterval));
            received.Reconnecting(false);
            options.Hooks?.BodyOpened();
            if (rejoin)
            {
                log.Say(LogLevel.Information, "Reconnected to " + Label + ".");
            }

            ReadBody(body, new IcyMetadataDemultiplexer(metaInterval), rejoin);

            // An expiry closes the response, and a read it interrupts may return as a plain end of the body.
            return connection.ExpiredReason;
        }
        catch (Exception ex)
        {
            if (ex is StreamRefusedException)
            {
                received.Refused();
            }

            return connection.isAborted ? null : StreamOpener.FailureReason(connection, ex);
        }
        finally
        {
            body?.Dispose();
            opened?.Dispose();
        }
    }

    // An HLS song names itself by its tags or playlist; without titles the stream reads none.
    private void AnnounceHls(string title, long startsAt)
    {
        if (options.WithTitles)
        {
            received.Announce(title, null, startsAt);
        }
    }

    private void ReadBody(Stream body, IcyMetadataDemultiplexer demultiplexer, bool rejoin)
    {
        var sink = new ReceivedAudioSink(received, firstTitlePlaysNow: !rejoin);
        var played = received.PlayedFormat;
        IIcyStreamSink audio = rejoin ? new StreamJoin(received.Cache, played.Format, played.Mp3, sink, log) : sink;
        var chunk = new byte[options.ChunkSize];
        connection.Watch(options.ReadTimeout, StreamOpener.StoppedSending(options.ReadTimeout));
        while (!connection.isAborted)
        {
            var n = body.Read(chunk, 0, chunk.Length);
            if (n <= 0)
            {
                break;
            }

            connection.Progress();
            options.Hooks?.Received(n);
            demultiplexer.Process(chunk, n, audio);
        }
    }
}
