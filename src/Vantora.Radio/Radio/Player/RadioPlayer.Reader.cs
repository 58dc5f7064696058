using System.Net.Sockets;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// The stream reader: one thread per playback, started by the playback routine and never joined.
// It works on its own playback object only, so a reader that outlives its playback cannot touch
// the next one. It ends when playback is cleared, when the connection is aborted (Stop, end of
// the routine) or expires (a silent server), at the end of the body, or on a failure, and it
// releases the connection on every path.
public partial class RadioPlayer
{
    /// <summary>The page that the legacy reader's warning about files points to (a setting).</summary>
    public static string FilePlayerUrl { get; set; } = "https://tunewell.example/spinwell";

    // A playlist may point at another playlist; a longer chain is a loop.
    private const int MAX_PLAYLIST_DEPTH = 2;

    /// <summary>
    /// Reads the station's stream with song titles on the stream reader's thread: sends the
    /// request, copies the station headers into <paramref name="station"/>, sets
    /// <paramref name="playback"/> once connected, then appends audio to <paramref name="ms"/> and
    /// announces each song title through <paramref name="nextRecordInfo"/> and
    /// <paramref name="nextRecordDelay"/>. The arguments are the fields of this reader's playback.
    /// Addresses other than "http://" and "https://" go to <see cref="readStreamLegacy"/>.
    /// </summary>
    protected virtual void readStream(ref RadioStation station, ref bool playback, ref MemoryCacheStream? ms, ref bool error,
        ref string? errorMessage, ref RecordInfo nextRecordInfo, ref float nextRecordDelay)
    {
        var url = station.Url ?? string.Empty;
        if (!url.StartsWith(Constants.PREFIX_HTTP, StringComparison.Ordinal) && !url.StartsWith(Constants.PREFIX_HTTPS, StringComparison.Ordinal))
        {
            readStreamLegacy(ref station, ref playback, ref ms, ref error, ref errorMessage);
            return;
        }

        if (ReaderPlayback() is { } run)
        {
            ReadHttp(run, url.Trim(), icy: true);
        }
    }

    /// <summary>
    /// Reads the station's address as a plain download, without song titles, on the stream
    /// reader's thread; also reads "file://" addresses. Sets <paramref name="playback"/> once
    /// connected and appends everything to <paramref name="ms"/>.
    /// </summary>
    protected virtual void readStreamLegacy(ref RadioStation station, ref bool playback, ref MemoryCacheStream? ms, ref bool error,
        ref string? errorMessage)
    {
        var url = (station.Url ?? string.Empty).Trim();
        var isFile = url.StartsWith(Constants.PREFIX_FILE, StringComparison.OrdinalIgnoreCase);
        if (isFile)
        {
            Log.Warning("Tunewell is intended for streams and not for files! Please consider using 'Spinwell' instead: " + FilePlayerUrl, this);
        }

        if (ReaderPlayback() is not { } run)
        {
            return;
        }

        if (isFile)
        {
            ReadFile(run, url);
        }
        else
        {
            ReadHttp(run, url, icy: false);
        }
    }

    /// <summary>The stream reader thread's entry: runs the reader chosen when the playback started.</summary>
    private void RunReader(Playback run, bool legacy)
    {
        try
        {
            if (legacy)
            {
                readStreamLegacy(ref run.station, ref run.playback, ref run.cache, ref run.error, ref run.errorMessage);
            }
            else
            {
                readStream(ref run.station, ref run.playback, ref run.cache, ref run.error, ref run.errorMessage,
                    ref run.nextRecordInfo, ref run.nextRecordDelay);
            }
        }
        catch (Exception ex)
        {
            // An overriding reader that throws must not take the process down with its thread.
            if (!run.Connection.isAborted)
            {
                FailRead(run, "The stream could not be read: " + ex.Message);
            }
        }
    }

    /// <summary>The playback whose reader runs on the calling thread; null on any other thread.</summary>
    private protected Playback? ReaderPlayback()
    {
        var run = Volatile.Read(ref current);
        return run != null && run.IsReaderThread ? run : null;
    }

    private void ReadHttp(Playback run, string url, bool icy)
    {
        var connection = run.Connection;
        VTWebClient? client = null;
        string? reason = null;
        try
        {
            CertificatePolicy.ServerCertificateValidation = BaseHelper.RemoteCertificateValidationCallback;
            client = IcyRequest.CreateClient(connection);
            // Attempts count from the last connection that delivered: a station that drops now
            // and then is followed for as long as it plays.
            for (int attempt = 0, connections = 0; ; attempt++, connections++)
            {
                var received = run.cache?.Length ?? 0;
                reason = ReadConnection(run, client, url, icy, rejoin: connections > 0);
                if (connection.isAborted || !run.IsPlaying || !MayReconnect(run))
                {
                    break;
                }

                if ((run.cache?.Length ?? 0) > received)
                {
                    attempt = 0;
                }

                if (attempt >= ReconnectAttempts)
                {
                    reason = "The connection to the station was lost and " + ReconnectAttempts + " attempts to reconnect failed" +
                             (reason == null ? "." : ": " + reason);
                    break;
                }

                Volatile.Write(ref run.reconnecting, true);
                Interlocked.Increment(ref run.reconnects);
                Log.Warning("Reconnecting to " + run.station.Name + " (attempt " + (attempt + 1) + " of " + ReconnectAttempts + ") after: " +
                            (reason ?? "the station closed the stream."), this);
                if (!connection.NextAttempt() || !connection.Wait(ReconnectDelay(attempt)))
                {
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            reason = FailureReason(connection, ex);
        }
        finally
        {
            client?.Dispose();
            connection.Dispose();
            Volatile.Write(ref run.reconnecting, false);
        }

        if (connection.isAborted)
        {
            return;
        }

        if (reason != null)
        {
            FailRead(run, reason);
        }

        // The body ended for good: the feed plays what is cached, then reports the end.
        Volatile.Write(ref run.bodyEnded, true);
    }

    /// <summary>
    /// One connection: request, headers, body until it ends; a rejoining connection is joined to
    /// the cache at a confirmed frame. Returns the failure as a sentence, or null when the body ended.
    /// </summary>
    private string? ReadConnection(Playback run, VTWebClient client, string url, bool icy, bool rejoin)
    {
        var station = run.station;
        var connection = run.Connection;
        Opened? opened = null;
        Stream? body = null;
        try
        {
            opened = Open(run, client, url, icy, 0);
            var response = opened.Response;
            var metaInterval = icy ? IcyHeaders.MetaInterval(IcyHeaders.Value(response.Headers, IcyHeaders.METAINT)) : 0;
            if (Constants.DEV_DEBUG && icy)
            {
                Log.Warning(IcyHeaders.METAINT + ": " + metaInterval, this);
            }

            if (icy)
            {
                IcyHeaders.CopyToStation(response.Headers, station);
            }

            run.ContentType ??= response.Content.Headers.ContentType?.MediaType;
            body = response.Content.ReadAsStream(connection.Token);
            var chunk = new byte[station.ChunkSize * Constants.FACTOR_KB];
            if (!MarkConnected(run))
            {
                return null;
            }

            Volatile.Write(ref run.reconnecting, false);
            if (rejoin)
            {
                Log.Info("Reconnected to " + station.Name + ".", this);
            }

            ReadBody(run, body, chunk, icy ? new IcyMetadataDemultiplexer(metaInterval) : null, rejoin);

            // An expiry closes the response, and a read it interrupts may return as a plain end of the body.
            return connection.ExpiredReason;
        }
        catch (Exception ex)
        {
            if (ex is StreamRefusedException)
            {
                run.RefuseContent();
            }

            return connection.isAborted ? null : FailureReason(connection, ex);
        }
        finally
        {
            body?.Dispose();
            opened?.Dispose();
        }
    }

    /// <summary>Whether a dropped connection is reconnected: only once audio plays, the cache keeps it going meanwhile.</summary>
    private bool MayReconnect(Playback run) => Reconnect && run.IsAudioStarted;

    // Right away first (most drops are one-offs), then doubling from half a second.
    private static TimeSpan ReconnectDelay(int attempt) => attempt == 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(0.5 * (1 << (attempt - 1)));

    private void ReadFile(Playback run, string url)
    {
        var connection = run.Connection;
        Stream? body = null;
        var closeOnAbort = default(CancellationTokenRegistration);
        string? reason = null;
        try
        {
            body = File.OpenRead(new Uri(url).LocalPath);
            closeOnAbort = connection.CloseOnAbort(body);
            var chunk = new byte[run.station.ChunkSize * Constants.FACTOR_KB];
            if (MarkConnected(run))
            {
                ReadBody(run, body, chunk, null, rejoin: false);
            }

            Volatile.Write(ref run.bodyEnded, true);
        }
        catch (Exception ex)
        {
            reason = FailureReason(connection, ex);
        }
        finally
        {
            closeOnAbort.Dispose();
            body?.Dispose();
            connection.Dispose();
        }

        if (reason != null && !connection.isAborted)
        {
            FailRead(run, reason);
        }
    }

    /// <summary>Copies the body into the cache (through the demultiplexer when titles come with it) until playback ends or the body does.</summary>
    private void ReadBody(Playback run, Stream body, byte[] chunk, IcyMetadataDemultiplexer? demultiplexer, bool rejoin)
    {
        var station = run.station;
        var cache = run.cache;
        Context.IncrementTotalDataRequests();
        station.IncrementTotalDataRequests();
        var sink = new StreamReaderSink(cache, this, firstTitlePlaysNow: !rejoin);
        IIcyStreamSink audio = rejoin && cache != null ? new StreamJoin(cache, station.Format, run.Mp3Format, sink, this) : sink;
        run.Connection.Watch(TimeSpan.FromSeconds(ReadTimeout),
            "The station stopped sending for " + Seconds(ReadTimeout) + ". Please try again later or choose another station.");
        while (run.IsPlaying)
        {
            var n = body.Read(chunk, 0, chunk.Length);
            if (n <= 0)
            {
                break;
            }

            run.Connection.Progress();
            Context.AddTotalDataSize(n);
            station.AddTotalDataSize(n);
            if (demultiplexer == null)
            {
                if (!run.IsPlaying)
                {
                    break;
                }

                audio.WriteAudio(chunk, 0, n);
                continue;
            }

            demultiplexer.Process(chunk, n, audio);
            if (sink.TakeAnnouncement(out var record, out var startsAt))
            {
                run.Announce(record, startsAt);
            }
        }
    }

    /// <summary>
    /// Sends the request and returns the response of an audio stream: a playlist is followed to
    /// its first address that answers with audio; a web page, an HLS playlist and AAC are refused.
    /// </summary>
    private Opened Open(Playback run, VTWebClient client, string url, bool icy, int depth)
    {
        var connection = run.Connection;
        connection.Watch(TimeSpan.FromSeconds(ConnectTimeout),
            "The station did not answer within " + Seconds(ConnectTimeout) + ". Please check the address or try again later.");
        using var request = icy ? IcyRequest.Create(client, url) : client.VTGetWebRequest(url);
        var response = client.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, connection.Token);
        var opened = new Opened(response, connection.CloseOnAbort(response));
        try
        {
            response.EnsureSuccessStatusCode();
            var mediaType = response.Content.Headers.ContentType?.MediaType;
            if (PlaylistLink.IsPlaylist(url, mediaType))
            {
                var text = ReadPlaylist(connection, response);
                opened.Dispose();
                return OpenPlaylist(run, client, url, text, icy, depth);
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

    private Opened OpenPlaylist(Playback run, VTWebClient client, string url, string text, bool icy, int depth)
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
        foreach (var address in addresses)
        {
            try
            {
                var opened = Open(run, client, address, icy, depth + 1);
                Log.Info("Playlist " + url + " plays " + address, this);
                return opened;
            }
            catch (Exception ex) when (!run.Connection.Token.IsCancellationRequested)
            {
                lastReason = FailureReason(run.Connection, ex);
                Log.Warning("Playlist entry " + address + " does not play: " + lastReason, this);
            }
        }

        throw new StreamRefusedException("None of the " + addresses.Count + " addresses in the playlist plays (the last: " + lastReason + ")");
    }

    private static string ReadPlaylist(ReaderConnection connection, HttpResponseMessage response)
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

    /// <summary>
    /// Sets playback once the connection is open, unless the playback was stopped meanwhile: a
    /// reader that connects after a stop must not revive the playback.
    /// </summary>
    private static bool MarkConnected(Playback run)
    {
        Volatile.Write(ref run.playback, true);
        Interlocked.MemoryBarrier();
        if (!run.Connection.isAborted)
        {
            return true;
        }

        Volatile.Write(ref run.playback, false);
        return false;
    }

    /// <summary>What went wrong, as one sentence a listener can act on.</summary>
    private static string FailureReason(ReaderConnection connection, Exception failure)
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

    /// <summary>
    /// Reports a reader failure. While audio plays, the cache is played out first and the failure
    /// ends the playback after it: what was received is never thrown away.
    /// </summary>
    private void FailRead(Playback run, string reason)
    {
        var message = run.station + NL + "Could not read url after " + Helper.FormatSecondsToHourMinSec(PlayTime) + "!" + NL + reason;
        Log.Error(message, this);
        if (run.IsAudioStarted && run.IsPlaying)
        {
            run.FailAfterCache(message, reason);
        }
        else
        {
            run.Fail(message, reason);
        }
    }

    private static string Seconds(float value) => value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>A response and the registration that closes it on abort; disposed together.</summary>
    private sealed class Opened(HttpResponseMessage response, CancellationTokenRegistration closeOnAbort) : IDisposable
    {
        public HttpResponseMessage Response => response;

        public void Dispose()
        {
            closeOnAbort.Dispose();
            response.Dispose();
        }
    }

    /// <summary>The server answered, but with something the player will not play; the message says what.</summary>
    private sealed class StreamRefusedException(string message) : Exception(message);
}
