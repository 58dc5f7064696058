using Vantora.Common.Util;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Icy;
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
    /// <paramref name="nextRecordDelay"/>. The arguments are the fields of this reader's playback,
    /// and its cache <paramref name="ms"/> says which playback that is: the reader works on that one
    /// only, so a reader that outlives its playback cannot reach the next one. The built-in reader
    /// writes the other fields through the playback's own methods, not through these references.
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

        if (PlaybackOf(ms) is { } run)
        {
            ReadHttp(run, url.Trim(), icy: true);
        }
    }

    /// <summary>
    /// Reads the station's address as a plain download, without song titles, on the stream
    /// reader's thread; also reads "file://" addresses. Sets <paramref name="playback"/> once
    /// connected and appends everything to <paramref name="ms"/>, the cache that names the playback.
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

        if (PlaybackOf(ms) is not { } run)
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

    /// <summary>The playback that owns <paramref name="cache"/>; null for a cache of no playback of this player. Any thread.</summary>
    private protected Playback? PlaybackOf(MemoryCacheStream? cache) =>
        cache != null && playbacks.TryGetValue(cache, out var run) ? run : null;

    private void ReadHttp(Playback run, string url, bool icy)
    {
        var connection = run.Connection;
        VTWebClient? client = null;
        string? reason = null;
        try
        {
            CertificatePolicy.ServerCertificateValidation = BaseHelper.RemoteCertificateValidationCallback;
            client = IcyRequest.CreateClient(connection);
            if (AddressMask.HasPassword(url) && url.StartsWith("http:", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning("The password in the address of " + Reconnects.Label(run.station.Name, url) + " is sent unencrypted (http): anyone on the way can read it. Use https where the station offers it.", this);
            }

            var streams = Opener(connection, client, icy);
            reason = Reconnects.Follow(connection, ReconnectAttempts, rejoin => ReadConnection(run, streams, url, icy, rejoin),
                () => run.IsPlaying && MayReconnect(run), () => run.cache?.Length ?? 0, (attempt, drop) =>
                {
                    run.Reconnecting();
                    Log.Warning(Reconnects.Warning(Reconnects.Label(run.station.Name, url), attempt, ReconnectAttempts, drop), this);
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
            run.Reconnected();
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
        run.BodyEnded();
    }

    /// <summary>
    /// One connection: request, headers, body until it ends; a rejoining connection is joined to
    /// the cache at a confirmed frame. Returns the failure as a sentence, or null when the body ended.
    /// </summary>
    private string? ReadConnection(Playback run, StreamOpener streams, string url, bool icy, bool rejoin)
    {
        var station = run.station;
        var connection = run.Connection;
        OpenedStream? opened = null;
        Stream? body = null;
        try
        {
            opened = streams.Open(url);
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
            if (!run.Connected())
            {
                return null;
            }

            run.Reconnected();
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

            return connection.isAborted ? null : StreamOpener.FailureReason(connection, ex);
        }
        finally
        {
            body?.Dispose();
            opened?.Dispose();
        }
    }

    /// <summary>Whether a dropped connection is reconnected: only once audio plays, the cache keeps it going meanwhile.</summary>
    private bool MayReconnect(Playback run) => Reconnect && run.IsAudioStarted;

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
            if (run.Connected())
            {
                ReadBody(run, body, chunk, null, rejoin: false);
            }

            run.BodyEnded();
        }
        catch (Exception ex)
        {
            reason = StreamOpener.FailureReason(connection, ex);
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
        IIcyStreamSink audio = rejoin && cache != null ? new StreamJoin(cache, station.Format, run.Mp3Format, sink, new EngineLogger(this)) : sink;
        run.Connection.Watch(TimeSpan.FromSeconds(ReadTimeout), StreamOpener.StoppedSending(TimeSpan.FromSeconds(ReadTimeout)));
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
    /// Opens the station's response for this reader: requests with song titles through
    /// <see cref="IcyRequest"/>, plain ones without; playlists followed, refusals said.
    /// </summary>
    private StreamOpener Opener(ReaderConnection connection, VTWebClient client, bool icy) =>
        new(client.Client, connection, url => icy ? IcyRequest.Create(client, url) : client.VTGetWebRequest(url),
            TimeSpan.FromSeconds(ConnectTimeout), new EngineLogger(this));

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
}
