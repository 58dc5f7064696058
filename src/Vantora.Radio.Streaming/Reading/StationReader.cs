using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Icy;

namespace Vantora.Radio.Streaming.Reading;

// Runs on the stream reader's thread ("Radio stream reader"), one per stream, never joined: it
// ends when the connection is aborted (Dispose), at the end of the body, or on a failure, and
// releases the connection on every path.

/// <summary>
/// Reads one station into <see cref="ReceivedAudio"/>: request with "Icy-MetaData: 1", playlist
/// links, headers, the body through the ICY demultiplexer into the cache, the titles with their
/// cache positions; after a drop while audio plays, connects again and joins the new body to the
/// cache. Every failure ends in one sentence saying what to do.
/// </summary>
internal sealed class StationReader(string url, RadioStreamOptions options, ReceivedAudio received, ReaderConnection connection, ILogger log)
{
    private const string USER_AGENT = "WinampMPEG/5.09";

    // A playlist may point at another playlist; a longer chain is a loop.
    private const int MAX_PLAYLIST_DEPTH = 2;
    private const int CHUNK_BYTES = 16 * 1024;

    public void Run()
    {
        HttpClient? client = null;
        string? reason = null;
        try
        {
            client = CreateClient();
            // Attempts count from the last connection that delivered: a station that drops now
            // and then is followed for as long as it plays.
            for (int attempt = 0, connections = 0; ; attempt++, connections++)
            {
                var cachedBefore = received.Cache.Length;
                reason = ReadConnection(client, rejoin: connections > 0);
                if (connection.isAborted || !received.IsAudioStarted || options.ReconnectAttempts == 0)
                {
                    break;
                }

                if (received.Cache.Length > cachedBefore)
                {
                    attempt = 0;
                }

                if (attempt >= options.ReconnectAttempts)
                {
                    reason = "The connection to the station was lost and " + options.ReconnectAttempts + " attempts to reconnect failed" +
                             (reason == null ? "." : ": " + reason);
                    break;
                }

                received.Reconnecting(true);
                log.Say(LogLevel.Warning, "Reconnecting to " + url + " (attempt " + (attempt + 1) + " of " + options.ReconnectAttempts + ") after: " +
                                          (reason ?? "the station closed the stream."));
                if (!connection.NextAttempt() || !connection.Wait(ReconnectDelay(attempt)))
                {
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            reason = FailureReason(ex);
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
            log.Say(LogLevel.Error, url + ": " + reason);
            received.Fail(reason);
        }

        received.BodyEnded();
    }

    // Right away first (most drops are one-offs), then doubling from half a second.
    private static TimeSpan ReconnectDelay(int attempt) => attempt == 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(0.5 * (1 << (attempt - 1)));

    private HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PlaintextStreamFilter = IcyStatusLineStream.Filter,
            ConnectCallback = (context, cancel) => connection.Open(context.DnsEndPoint, cancel),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>One connection: request, headers, body until it ends. Returns the failure as a sentence, or null when the body ended.</summary>
    private string? ReadConnection(HttpClient client, bool rejoin)
    {
        HttpResponseMessage? response = null;
        var closeOnAbort = default(CancellationTokenRegistration);
        Stream? body = null;
        try
        {
            (response, closeOnAbort) = Open(client, url, 0);
            var headers = response.Headers;
            var metaInterval = IcyHeaderValue.MetaInterval(IcyHeaderValue.Of(headers, "icy-metaint"));
            body = response.Content.ReadAsStream(connection.Token);
            if (connection.isAborted)
            {
                return null;
            }

            received.Connected(new StationHeaders(
                Clean(IcyHeaderValue.Of(headers, "icy-name")), Clean(IcyHeaderValue.Of(headers, "icy-genre")),
                Clean(IcyHeaderValue.Of(headers, "icy-url")), Clean(IcyHeaderValue.Of(headers, "icy-notice2")),
                int.TryParse(IcyHeaderValue.Of(headers, "icy-br"), out var bitrate) ? bitrate : null,
                response.Content.Headers.ContentType?.MediaType, metaInterval));
            received.Reconnecting(false);
            if (rejoin)
            {
                log.Say(LogLevel.Information, "Reconnected to " + url + ".");
            }

            ReadBody(body, new IcyMetadataDemultiplexer(metaInterval), rejoin);

            // An expiry closes the response, and a read it interrupts may return as a plain end of the body.
            return connection.ExpiredReason;
        }
        catch (Exception ex)
        {
            return connection.isAborted ? null : FailureReason(ex);
        }
        finally
        {
            body?.Dispose();
            closeOnAbort.Dispose();
            response?.Dispose();
        }
    }

    private void ReadBody(Stream body, IcyMetadataDemultiplexer demultiplexer, bool rejoin)
    {
        var sink = new ReceivedAudioSink(received, firstTitlePlaysNow: !rejoin);
        var played = received.PlayedFormat;
        IIcyStreamSink audio = rejoin ? new StreamJoin(received.Cache, played.Format, played.Mp3, sink, log) : sink;
        var chunk = new byte[CHUNK_BYTES];
        connection.Watch(options.ReadTimeout, "The station stopped sending for " + Seconds(options.ReadTimeout) + ". Please try again later or choose another station.");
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

    /// <summary>
    /// Sends the request and returns the response of an audio stream: a playlist is followed to
    /// its first address that answers with audio; a web page, an HLS playlist and codecs that
    /// cannot be decoded are refused.
    /// </summary>
    private (HttpResponseMessage Response, CancellationTokenRegistration CloseOnAbort) Open(HttpClient client, string address, int depth)
    {
        connection.Watch(options.ConnectTimeout, "The station did not answer within " + Seconds(options.ConnectTimeout) + ". Please check the address or try again later.");
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.TryAddWithoutValidation("Icy-MetaData", "1");
        request.Headers.TryAddWithoutValidation("User-Agent", USER_AGENT);
        var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, connection.Token);
        var closeOnAbort = connection.CloseOnAbort(response);
        try
        {
            response.EnsureSuccessStatusCode();
            var mediaType = response.Content.Headers.ContentType?.MediaType;
            if (PlaylistLink.IsPlaylist(address, mediaType))
            {
                var text = ReadPlaylist(response);
                closeOnAbort.Dispose();
                response.Dispose();
                return OpenPlaylist(client, address, text, depth);
            }

            if (mediaType != null && mediaType.StartsWith("text/html", StringComparison.OrdinalIgnoreCase))
            {
                throw new StreamRefusedException("The address serves a web page, not an audio stream. Please use the stream's own address.");
            }

            if (mediaType != null && StreamFormat.IsUnsupported(mediaType, out var codec))
            {
                throw new StreamRefusedException("The station sends " + codec + " audio, which cannot be played. Please choose another station.");
            }

            return (response, closeOnAbort);
        }
        catch
        {
            closeOnAbort.Dispose();
            response.Dispose();
            throw;
        }
    }

    private (HttpResponseMessage, CancellationTokenRegistration) OpenPlaylist(HttpClient client, string address, string text, int depth)
    {
        if (PlaylistLink.IsHls(text))
        {
            throw new StreamRefusedException("The address is an HLS playlist (.m3u8 with media segments), which cannot be played. Please use a plain stream address.");
        }

        var addresses = PlaylistLink.Addresses(text);
        if (addresses.Count == 0 || depth >= MAX_PLAYLIST_DEPTH)
        {
            throw new StreamRefusedException("The playlist at the address lists no stream that can be played. Please use a stream address.");
        }

        string? lastReason = null;
        foreach (var entry in addresses)
        {
            try
            {
                var opened = Open(client, entry, depth + 1);
                log.Say(LogLevel.Information, "Playlist " + address + " plays " + entry);
                return opened;
            }
            catch (Exception ex) when (!connection.Token.IsCancellationRequested)
            {
                lastReason = FailureReason(ex);
                log.Say(LogLevel.Warning, "Playlist entry " + entry + " does not play: " + lastReason);
            }
        }

        throw new StreamRefusedException("None of the " + addresses.Count + " addresses in the playlist plays (the last: " + lastReason + ")");
    }

    private string ReadPlaylist(HttpResponseMessage response)
    {
        using var body = response.Content.ReadAsStream(connection.Token);
        var buffer = new byte[PlaylistLink.MAX_BYTES];
        var filled = 0;
        int n;
        while (filled < buffer.Length && (n = body.Read(buffer, filled, buffer.Length - filled)) > 0)
        {
            connection.Progress();
            filled += n;
        }

        return Encoding.UTF8.GetString(buffer, 0, filled);
    }

    /// <summary>What went wrong, as one sentence a listener can act on.</summary>
    private string FailureReason(Exception failure)
    {
        if (connection.ExpiredReason is { } expired)
        {
            return expired;
        }

        return failure switch
        {
            StreamRefusedException refused => refused.Message,
            HttpRequestException { StatusCode: { } status } => "The station answered " + (int)status + " (" + status + "). Please check the address.",
            HttpRequestException { InnerException: SocketException socket } =>
                "The station could not be reached (" + socket.SocketErrorCode + "). Please check the address or try again later.",
            IOException { InnerException: SocketException socket } =>
                "The connection to the station was lost (" + socket.SocketErrorCode + "). Please try again later.",
            IOException => "The connection to the station was lost. Please try again later.",
            _ => "The connection failed: " + failure.Message
        };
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

    private static string Seconds(TimeSpan value) => value.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>The server answered, but with something that will not play; the message says what.</summary>
    private sealed class StreamRefusedException(string message) : Exception(message);
}
