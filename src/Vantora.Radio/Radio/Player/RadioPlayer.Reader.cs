using Vantora.Common.Util;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// The stream reader: one thread per playback, started by the playback routine and never joined.
// It ends when playback is cleared, when the connection is aborted (Stop, end of the routine),
// at the end of the body, or on a failure, and it releases the connection on every path.
public partial class RadioPlayer
{
    /// <summary>The page that the legacy reader's warning about files points to (a setting).</summary>
    public static string FilePlayerUrl { get; set; } = "https://tunewell.example/spinwell";

    // The connection of the reader running on this thread; set by the thread's entry before the
    // reader runs, so that an overriding reader stops like the built-in one.
    [ThreadStatic]
    private static ReaderConnection? currentConnection;

    /// <summary>
    /// The connection of the stream reader running on the calling thread, for readers that
    /// override <see cref="readStream"/> or <see cref="readStreamLegacy"/>.
    /// </summary>
    protected static ReaderConnection readerConnection => currentConnection ??= new ReaderConnection();

    /// <summary>
    /// Reads the station's stream with song titles on the stream reader's thread: sends the
    /// request, copies the station headers into <paramref name="station"/>, sets
    /// <paramref name="playback"/> once connected, then appends audio to <paramref name="ms"/> and
    /// announces each song title through <paramref name="nextRecordInfo"/> and
    /// <paramref name="nextRecordDelay"/> (under the player's lock). Addresses other than
    /// "http://" and "https://" go to <see cref="readStreamLegacy"/>.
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

        var run = readerConnection;
        var cache = ms;
        Exception? failure = null;
        VTWebClient? client = null;
        HttpResponseMessage? response = null;
        Stream? body = null;
        var closeOnAbort = default(CancellationTokenRegistration);
        try
        {
            CertificatePolicy.ServerCertificateValidation = BaseHelper.RemoteCertificateValidationCallback;
            client = IcyRequest.CreateClient(run);
            using var request = IcyRequest.Create(client, url.Trim());

            response = client.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, run.Token);
            closeOnAbort = run.CloseOnAbort(response);
            response.EnsureSuccessStatusCode();

            var metaInterval = IcyHeaders.MetaInterval(IcyHeaders.Value(response.Headers, IcyHeaders.METAINT));
            if (Constants.DEV_DEBUG)
            {
                Log.Warning(IcyHeaders.METAINT + ": " + metaInterval, this);
            }

            IcyHeaders.CopyToStation(response.Headers, station);
            body = response.Content.ReadAsStream(run.Token);
            var chunk = new byte[station.ChunkSize * Constants.FACTOR_KB];
            if (!markConnected(ref playback, run))
            {
                return;
            }

            Context.IncrementTotalDataRequests();
            station.IncrementTotalDataRequests();
            lock (playerLock)
            {
                nextRecordDelay = 0f;
            }

            var demultiplexer = new IcyMetadataDemultiplexer(metaInterval);
            var sink = new StreamReaderSink(cache, station, this);
            while (Volatile.Read(ref playback))
            {
                var n = body.Read(chunk, 0, chunk.Length);
                if (n <= 0)
                {
                    // The server closed the stream: the feed plays what is cached and then reports the end.
                    break;
                }

                Context.AddTotalDataSize(n);
                station.AddTotalDataSize(n);
                demultiplexer.Process(chunk, n, sink);
                if (sink.TakeAnnouncement(out var record, out var delay))
                {
                    lock (playerLock)
                    {
                        nextRecordInfo = record;
                        nextRecordDelay = delay;
                    }
                }
            }
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        finally
        {
            closeOnAbort.Dispose();
            body?.Dispose();
            response?.Dispose();
            client?.Dispose();
        }

        if (failure != null && !run.isAborted)
        {
            failRead(station, failure, ref playback, ref error, ref errorMessage);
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

        var run = readerConnection;
        var cache = ms;
        Exception? failure = null;
        VTWebClient? client = null;
        HttpResponseMessage? response = null;
        Stream? body = null;
        var closeOnAbort = default(CancellationTokenRegistration);
        try
        {
            CertificatePolicy.ServerCertificateValidation = BaseHelper.RemoteCertificateValidationCallback;
            if (isFile)
            {
                body = File.OpenRead(new Uri(url).LocalPath);
                closeOnAbort = run.CloseOnAbort(body);
            }
            else
            {
                client = IcyRequest.CreateClient(run);
                using var request = client.VTGetWebRequest(url);
                response = client.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, run.Token);
                closeOnAbort = run.CloseOnAbort(response);
                response.EnsureSuccessStatusCode();
                body = response.Content.ReadAsStream(run.Token);
            }

            var chunk = new byte[station.ChunkSize * Constants.FACTOR_KB];
            if (!markConnected(ref playback, run))
            {
                return;
            }

            Context.IncrementTotalDataRequests();
            station.IncrementTotalDataRequests();
            while (Volatile.Read(ref playback))
            {
                var n = body.Read(chunk, 0, chunk.Length);
                if (n <= 0)
                {
                    break;
                }

                Context.AddTotalDataSize(n);
                station.AddTotalDataSize(n);
                if (!Volatile.Read(ref playback))
                {
                    break;
                }

                cache?.Write(chunk, 0, n);
            }
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        finally
        {
            closeOnAbort.Dispose();
            body?.Dispose();
            response?.Dispose();
            client?.Dispose();
        }

        if (failure != null && !run.isAborted)
        {
            failRead(station, failure, ref playback, ref error, ref errorMessage);
        }
    }

    /// <summary>The stream reader thread's entry: runs the reader chosen when the playback started.</summary>
    private void runReader(ReaderConnection run, RadioStation station, bool legacy)
    {
        currentConnection = run;
        try
        {
            if (legacy)
            {
                readStreamLegacy(ref station, ref playback, ref ms, ref error, ref errorMessage);
            }
            else
            {
                readStream(ref station, ref playback, ref ms, ref error, ref errorMessage, ref nextRecordInfo, ref nextRecordDelay);
            }
        }
        catch (Exception ex)
        {
            // An overriding reader that throws must not take the process down with its thread.
            if (!run.isAborted)
            {
                failRead(station, ex, ref playback, ref error, ref errorMessage);
            }
        }
        finally
        {
            currentConnection = null;
        }
    }

    /// <summary>
    /// Sets <paramref name="playback"/> once the connection is open, unless the playback was
    /// stopped meanwhile: a reader that connects after a stop must not revive the playback.
    /// </summary>
    private static bool markConnected(ref bool playback, ReaderConnection run)
    {
        Volatile.Write(ref playback, true);
        Interlocked.MemoryBarrier();
        if (!run.isAborted)
        {
            return true;
        }

        Volatile.Write(ref playback, false);
        return false;
    }

    private void failRead(RadioStation station, Exception failure, ref bool playback, ref bool error, ref string? errorMessage)
    {
        var message = station + NL + "Could not read url after " + Helper.FormatSecondsToHourMinSec(PlayTime) + "!" + NL + failure.Message;
        Volatile.Write(ref error, true);
        lock (playerLock)
        {
            errorMessage = message;
        }

        Log.Error(message, this);
        Volatile.Write(ref playback, false);
    }
}
