using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Vantora.Radio.Streaming.Decoding;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// Opens the response of a station's address on the reader's thread: sends the request, follows a
/// playlist to its first address that answers with audio or HLS (a list may point to one more
/// list), tells an HLS playlist apart (<see cref="OpenedStream.HlsPlaylist"/>), and refuses a web
/// page and a codec that cannot be decoded, each with a sentence that says what to do. <see cref="FailureReason"/> turns anything else a reader meets into such a sentence.
/// </summary>
/// <param name="client">Sends the requests; its connections are opened by <paramref name="connection"/>.</param>
/// <param name="connection">Watches each request for <paramref name="connectTimeout"/> and closes the response on abort.</param>
/// <param name="createRequest">The GET request for an address (with or without the ICY headers).</param>
/// <param name="connectTimeout">Time allowed until a response's headers have arrived.</param>
/// <param name="log">Where a playlist's choice is logged.</param>
public sealed class StreamOpener(HttpClient client, ReaderConnection connection, Func<string, HttpRequestMessage> createRequest, TimeSpan connectTimeout, ILogger log)
{
    // A playlist may point at another playlist; a longer chain is a loop.
    private const int MAX_PLAYLIST_DEPTH = 2;

    /// <summary>The response of an audio stream at <paramref name="url"/> or at the first playable address of its playlist.</summary>
    public OpenedStream Open(string url) => Open(url, 0, []);

    /// <summary>What went wrong on <paramref name="connection"/>, as one sentence a listener can act on.</summary>
    public static string FailureReason(ReaderConnection connection, Exception failure)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(failure);
        if (connection.ExpiredReason is { } expired)
        {
            return expired;
        }

        return failure switch
        {
            StreamRefusedException refused => refused.Message,
            HttpRequestException when ConnectionFailureText.Certificate(failure) is { } untrusted => untrusted,
            HttpRequestException { StatusCode: { } status } => "The station answered " + (int)status + " (" + status + "). Please check the address.",
            HttpRequestException { InnerException: SocketException socket } =>
                "The station could not be reached (" + socket.SocketErrorCode + "). Please check the address or try again later.",
            IOException { InnerException: SocketException socket } =>
                "The connection to the station was lost (" + socket.SocketErrorCode + "). Please try again later.",
            IOException => "The connection to the station was lost. Please try again later.",
            _ => "The connection failed: " + failure.Message
        };
    }

    /// <summary>The sentence of a body that stopped for <paramref name="readTimeout"/>.</summary>
    public static string StoppedSending(TimeSpan readTimeout) =>
        "The station stopped sending for " + Seconds(readTimeout) + ". Please try again later or choose another station.";

    private static string Seconds(TimeSpan value) => value.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";

    private OpenedStream Open(string url, int depth, IReadOnlyList<string> redirectedFrom)
    {
        connection.Watch(connectTimeout, "The station did not answer within " + Seconds(connectTimeout) + ". Please check the address or try again later.");
        using var request = createRequest(url);
        var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, connection.Token);
        var closeOnAbort = connection.CloseOnAbort(response);
        var opened = new OpenedStream(response, closeOnAbort);
        try
        {
            if (StationRedirect.Next(url, response, redirectedFrom) is { } redirect)
            {
                opened.Dispose();
                return redirect.Target is { } next
                    ? Open(next, depth, [.. redirectedFrom, url])
                    : throw new StreamRefusedException(redirect.Refusal!);
            }

            response.EnsureSuccessStatusCode();
            var mediaType = response.Content.Headers.ContentType?.MediaType;
            if (PlaylistLink.IsPlaylist(url, mediaType))
            {
                var text = ReadPlaylist(response);
                if (PlaylistLink.IsHls(text))
                {
                    // Segments, not stream addresses: the HLS reader loads this playlist again and follows it.
                    return new OpenedStream(response, closeOnAbort) { HlsPlaylist = new Uri(url) };
                }

                opened.Dispose();
                return OpenPlaylist(url, text, depth);
            }

            if (mediaType != null && mediaType.StartsWith("text/html", StringComparison.OrdinalIgnoreCase))
            {
                throw new StreamRefusedException("The address serves a web page, not an audio stream. Please use the stream's own address.");
            }

            if (mediaType != null && StreamFormat.IsUnsupported(mediaType, out var codec))
            {
                throw new StreamRefusedException("The station sends " + codec + " audio, which cannot be played. Please choose another station.");
            }

            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    private OpenedStream OpenPlaylist(string url, string text, int depth)
    {
        var addresses = PlaylistLink.Addresses(text);
        if (addresses.Count == 0 || depth >= MAX_PLAYLIST_DEPTH)
        {
            throw new StreamRefusedException("The playlist at the address lists no stream that can be played. Please use a stream address.");
        }

        string? lastReason = null;
        foreach (var address in addresses)
        {
            try
            {
                var opened = Open(address, depth + 1, []);
                log.Say(LogLevel.Information, "Playlist " + ShownAddress.Of(url) + " plays " + ShownAddress.Of(address));
                return opened;
            }
            catch (Exception ex) when (!connection.Token.IsCancellationRequested)
            {
                lastReason = FailureReason(connection, ex);
                log.Say(LogLevel.Warning, "Playlist entry " + ShownAddress.Of(address) + " does not play: " + lastReason);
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
}
