using Vantora.Common.Util;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Hls;
using Vantora.Radio.Streaming.Icy;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// Runs on the playback's stream reader thread ("Stream reader NAME"), started by the playback
// routine and never joined. It works on its own playback only, ends when that playback is stopped,
// its connection is aborted or expires, at the end of the body or on a failure, and releases the
// connection on every path.

/// <summary>
/// The built-in reader of one playback: connects (following playlist links and reconnecting after
/// drops while audio plays), copies the station headers into the station, and the body into the
/// cache through the ICY demultiplexer, announcing each title with the cache position where its
/// song starts; or reads a file. Failures become the player's texts ("Could not read url after …").
/// </summary>
internal sealed class PlaybackReader(RadioPlayer player, Playback run)
{
    public void ReadHttp(string url, bool icy)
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
                Log.Warning("The password in the address of " + Reconnects.Label(run.station.Name, url) + " is sent unencrypted (http): anyone on the way can read it. Use https where the station offers it.", player);
            }

            var streams = Opener(connection, client, icy);
            reason = Reconnects.Follow(connection, player.ReconnectAttempts, rejoin => ReadConnection(streams, url, icy, rejoin),
                () => run.IsPlaying && MayReconnect, () => run.cache?.Length ?? 0, (attempt, drop) =>
                {
                    run.Reconnecting();
                    Log.Warning(Reconnects.Warning(Reconnects.Label(run.station.Name, url), attempt, player.ReconnectAttempts, drop), player);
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
            Fail(reason);
        }

        // The body ended for good: the feed plays what is cached, then reports the end.
        run.BodyEnded();
    }

    /// <summary>
    /// One connection: request, headers, body until it ends; a rejoining connection is joined to
    /// the cache at a confirmed frame. Returns the failure as a sentence, or null when the body ended.
    /// </summary>
    private string? ReadConnection(StreamOpener streams, string url, bool icy, bool rejoin)
    {
        var station = run.station;
        var connection = run.Connection;
        OpenedStream? opened = null;
        Stream? body = null;
        try
        {
            opened = streams.Open(url);
            if (opened.HlsPlaylist is { } hls && run.cache is { } cache)
            {
                void Announce(string title, long at)
                {
                    if (run.WithTitles)
                    {
                        run.Announce(new RecordInfo("StreamTitle='" + title + "';"), at);
                    }
                }

                return run.Connected() ? new HlsStationReading(connection, cache, Announce, new EngineLogger(player)).Read(hls) : null;
            }

            var response = opened.Response;
            var metaInterval = icy ? IcyHeaders.MetaInterval(IcyHeaders.Value(response.Headers, IcyHeaders.METAINT)) : 0;
            if (Constants.DEV_DEBUG && icy)
            {
                Log.Warning(IcyHeaders.METAINT + ": " + metaInterval, player);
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
                Log.Info("Reconnected to " + station.Name + ".", player);
            }

            ReadBody(body, chunk, icy ? new IcyMetadataDemultiplexer(metaInterval) : null, rejoin);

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
    private bool MayReconnect => player.Reconnect && run.IsAudioStarted;

    public void ReadFile(string url)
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
                ReadBody(body, chunk, null, rejoin: false);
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
            Fail(reason);
        }
    }

    /// <summary>Copies the body into the cache (through the demultiplexer when titles come with it) until playback ends or the body does.</summary>
    private void ReadBody(Stream body, byte[] chunk, IcyMetadataDemultiplexer? demultiplexer, bool rejoin)
    {
        var station = run.station;
        var cache = run.cache;
        Context.IncrementTotalDataRequests();
        station.IncrementTotalDataRequests();
        var sink = new StreamReaderSink(cache, player, firstTitlePlaysNow: !rejoin);
        IIcyStreamSink audio = rejoin && cache != null ? new StreamJoin(cache, station.Format, run.Mp3Format, sink, new EngineLogger(player)) : sink;
        run.Connection.Watch(TimeSpan.FromSeconds(player.ReadTimeout), StreamOpener.StoppedSending(TimeSpan.FromSeconds(player.ReadTimeout)));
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
            TimeSpan.FromSeconds(player.ConnectTimeout), new EngineLogger(player));

    /// <summary>
    /// Reports a reader failure. While audio plays, the cache is played out first and the failure
    /// ends the playback after it: what was received is never thrown away.
    /// </summary>
    public void Fail(string reason)
    {
        var message = run.station + Environment.NewLine + "Could not read url after " + Helper.FormatSecondsToHourMinSec(player.PlayTime) + "!" + Environment.NewLine + reason;
        Log.Error(message, player);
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
