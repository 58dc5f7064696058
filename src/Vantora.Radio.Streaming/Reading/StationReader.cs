using Microsoft.Extensions.Logging;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Hls;
using Vantora.Radio.Streaming.Icy;

namespace Vantora.Radio.Streaming.Reading;

// Runs on the stream reader's thread ("Radio stream reader"), one per stream, never joined: it
// ends when the connection is aborted (Dispose), at the end of the body, or on a failure, and
// releases the connection on every path.

/// <summary>
/// Reads one station into <see cref="ReceivedAudio"/>: request with "Icy-MetaData: 1", playlist
/// links, headers, the body through the ICY demultiplexer into the cache, the titles with their
/// cache positions; after a drop while audio plays, connects again and joins the new body to the
/// cache. An HLS station is read by <see cref="HlsStationReading"/> into the same cache instead.
/// Every failure ends in one sentence saying what to do.
/// </summary>
internal sealed class StationReader(string url, RadioStreamOptions options, ReceivedAudio received, ReaderConnection connection, ILogger log)
{
    // What log lines name: a password in the address is never written out.
    private readonly string shown = ShownAddress.Of(url);

    internal const string USER_AGENT = "WinampMPEG/5.09";
    private const int CHUNK_BYTES = 16 * 1024;

    public void Run()
    {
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
                    log.Say(LogLevel.Warning, Reconnects.Warning(shown, attempt, options.ReconnectAttempts, drop));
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

        if (connection.isAborted)
        {
            return;
        }

        if (reason != null)
        {
            log.Say(LogLevel.Error, shown + ": " + reason);
            received.Fail(reason);
        }

        received.BodyEnded();
    }

    private HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PlaintextStreamFilter = IcyStatusLineStream.Filter,
            ConnectCallback = (context, cancel) => connection.Open(context.DnsEndPoint, cancel),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static HttpRequestMessage CreateRequest(string address)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.TryAddWithoutValidation("Icy-MetaData", "1");
        request.Headers.TryAddWithoutValidation("User-Agent", USER_AGENT);
        AddressCredentials.Add(request);
        return request;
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
            var metaInterval = IcyHeaderValue.MetaInterval(IcyHeaderValue.Of(response.Headers, "icy-metaint"));
            if (opened.HlsPlaylist is { } hls)
            {
                received.Connected(Answered(response, metaInterval));
                return new HlsStationReading(connection, received.Cache, received.Announce, log).Read(hls);
            }

            body = response.Content.ReadAsStream(connection.Token);
            if (connection.isAborted)
            {
                return null;
            }

            received.Connected(Answered(response, metaInterval));
            received.Reconnecting(false);
            if (rejoin)
            {
                log.Say(LogLevel.Information, "Reconnected to " + shown + ".");
            }

            ReadBody(body, new IcyMetadataDemultiplexer(metaInterval), rejoin);

            // An expiry closes the response, and a read it interrupts may return as a plain end of the body.
            return connection.ExpiredReason;
        }
        catch (Exception ex)
        {
            return connection.isAborted ? null : StreamOpener.FailureReason(connection, ex);
        }
        finally
        {
            body?.Dispose();
            opened?.Dispose();
        }
    }

    private void ReadBody(Stream body, IcyMetadataDemultiplexer demultiplexer, bool rejoin)
    {
        var sink = new ReceivedAudioSink(received, firstTitlePlaysNow: !rejoin);
        var played = received.PlayedFormat;
        IIcyStreamSink audio = rejoin ? new StreamJoin(received.Cache, played.Format, played.Mp3, sink, log) : sink;
        var chunk = new byte[CHUNK_BYTES];
        connection.Watch(options.ReadTimeout, StreamOpener.StoppedSending(options.ReadTimeout));
        while (!connection.isAborted)
        {
            var n = body.Read(chunk, 0, chunk.Length);
            if (n <= 0)
            {
                break;
            }

            connection.Progress();
            demultiplexer.Process(chunk, n, audio);
        }
    }

    private static StationHeaders Answered(HttpResponseMessage response, int metaInterval)
    {
        var headers = response.Headers;
        return new StationHeaders(
            Clean(IcyHeaderValue.Of(headers, "icy-name")), Clean(IcyHeaderValue.Of(headers, "icy-genre")),
            Clean(IcyHeaderValue.Of(headers, "icy-url")), Clean(IcyHeaderValue.Of(headers, "icy-notice2")),
            int.TryParse(IcyHeaderValue.Of(headers, "icy-br"), out var bitrate) ? bitrate : null,
            response.Content.Headers.ContentType?.MediaType, metaInterval);
    }

    // Header texts reach terminals, logs and file names.
    private static string? Clean(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var text = new string(value.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return text.Length == 0 ? null : text;
    }

}
