using System.Collections;
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// One playback's routine, stepped by the engine each frame on the main thread: open the station's
// RadioStream, turn its state, buffering, headers and songs into the events, start and stop the
// clip, release. The clip's PCM callback (audio thread) is a thin adapter here; the feed is PlaybackFeed.
public partial class RadioPlayer
{
    /// <summary>Frames of the streamed clip; the restart point lies 120 s before its end.</summary>
    public const int CLIP_LENGTH_SAMPLES = int.MaxValue;

    private const int CLIP_RESTART_MARGIN_SECONDS = 120;
    private const int CAPTURE_STREAM_SIZE = 128 * 1024;
    private const int CAPTURE_STREAM_MAX_SIZE = 512 * 1024;

    private const string COULD_NOT_PLAY = "Could not play the stream -> Please try another station!";

    /// <summary>
    /// The playback routine, stepped by the engine once per frame on the main thread: connect,
    /// buffer, start the clip, play until stopped, then release everything and report the end.
    /// </summary>
    protected virtual IEnumerator playAudioFromUrl()
    {
        var station = Station!;
        var success = false;
        var ended = false;

        restarted = false;
        lock (playerLock)
        {
            errorMessage = string.Empty;
            errorReason = null;
            errorKind = PlayerFailure.None;
        }

        playTime = 0f;
        recordPlayTime = 0f;
        bufferProgress = 0f;
        var bufferCurrentProgress = 0f;
        recordInfo = new RecordInfo();

        var url = (station.Url ?? string.Empty).Trim();
        var legacy = LegacyMode || !IsHttp(station.Url);
        Playback? opened = null;
        var stream = new RadioStream(url, StreamOptions(station, legacy), () => RunReader(opened!, legacy));
        var run = opened = new Playback(station, stream);
        currentPlayback = run;

        onPlaybackStart(station);
        onBufferingStart(station);
        onBufferingProgressUpdate(station, BufferProgress);
        try
        {
            if (AddressMask.HasPassword(url) && url.StartsWith("http:", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning("The password in the address of " + Reconnects.Label(station.Name, url) + " is sent unencrypted (http): anyone on the way can read it. Use https where the station offers it.", this);
            }

            stream.Start();
            yield return null;

            while (!stream.IsConnected && !IsOver(run) && !IsFinished(stream))
            {
                yield return null;
            }

            if (stream.IsConnected && !IsOver(run))
            {
                Answered(run, legacy);
            }

            do
            {
                bufferProgress = stream.State == RadioStreamState.Buffering ? stream.BufferingProgress : BufferProgress;
                if (Math.Abs(BufferProgress - bufferCurrentProgress) > Constants.FLOAT_TOLERANCE)
                {
                    onBufferingProgressUpdate(station, BufferProgress);
                    bufferCurrentProgress = BufferProgress;
                }

                yield return null;
            }
            while (run.IsPlaying && !IsOver(run) && stream.State is RadioStreamState.Connecting or RadioStreamState.Buffering);

            if (!IsOver(run) && IsFinished(stream))
            {
                ReportStreamEnd(run);
            }

            bufferProgress = 1f;
            onBufferingProgressUpdate(station, 1f);
            run.BufferFilled();
            onBufferingEnd(station);

            if (run.IsPlaying && !IsOver(run))
            {
                success = TakeFormat(run) && StartAudio(run);
                if (!success)
                {
                    yield return null;
                }
                else
                {
                    TakeSongs(run);
                    run.AudioStarted();
                    onAudioStart(station);
                    yield return null;
                    var rebufferProgress = -1f;
                    while (run.IsPlaying && !IsOver(run))
                    {
                        Follow(run, ref rebufferProgress);
                        yield return null;
                    }
                }

                if (IsCurrent(run))
                {
                    StopSource();
                }

                run.Clip?.Destroy();
                run.Clip = null;
                if (success)
                {
                    onAudioEnd(station);
                }

                EndReading(run);
            }

            ended = true;
        }
        finally
        {
            // Runs whichever way the routine ends, and when an abandoned routine is disposed:
            // nothing of the playback outlives it.
            run.Stop();
            if (!ended)
            {
                ReleaseAbandonedPlayback(run, audioStarted: success);
            }

            run.Dispose();
        }

        // A Play right after a Stop has started a newer playback: the player's state is its own now.
        var superseded = !IsCurrent(run);
        if (run.HasError)
        {
            var (message, reason, kind) = run.Failure();
            if (!superseded)
            {
                lock (playerLock)
                {
                    errorMessage = message;
                    errorReason = reason;
                    errorKind = kind;
                }
            }

            onErrorInfo(station, message ?? string.Empty);
        }

        if (!superseded)
        {
            Volatile.Write(ref stopped, true);
            recordInfo.Duration = RecordPlayTime;
            recordInfo = new RecordInfo();
        }

        onPlaybackEnd(station);
    }

    /// <summary>The stream of one playback as this player's settings and the station ask for it. Main thread.</summary>
    private RadioStreamOptions StreamOptions(RadioStation station, bool legacy)
    {
        // A size set by code to 0 gets the default, as an edited one does: a cache must hold something.
        var cacheSize = CacheStreamSize < 1 ? Config.DEFAULT_CACHESTREAMSIZE : Math.Min(CacheStreamSize, Config.MAX_CACHESTREAMSIZE);
        return new RadioStreamOptions
        {
            BufferSize = (station.BufferSize + station.ChunkSize) * Constants.FACTOR_KB,
            StartAfterSeconds = Math.Max(0, StartAfterSeconds),
            ConnectTimeout = TimeSpan.FromSeconds(ConnectTimeout),
            ReadTimeout = TimeSpan.FromSeconds(ReadTimeout),
            ReconnectAttempts = Reconnect ? Math.Max(0, ReconnectAttempts) : 0,
            Logger = new EngineLogger(this),
            WithTitles = !legacy,
            KeepsSongs = !legacy,
            CacheSize = cacheSize * Constants.FACTOR_KB,
            ChunkSize = Math.Max(1, station.ChunkSize) * Constants.FACTOR_KB,
            FallbackFormat = station.Format,
            Hooks = new PlayerReaderHooks(station, withTitles: !legacy),
            FailsSlowRefill = true,
            LogsFailures = false,
        };
    }

    private static bool IsFinished(RadioStream stream) => stream.State is RadioStreamState.Failed or RadioStreamState.Ended;

    private bool IsCurrent(Playback run) => ReferenceEquals(Volatile.Read(ref current), run);

    /// <summary>Whether <paramref name="run"/> must end: a stop was asked for, or a newer playback replaced it.</summary>
    private bool IsOver(Playback run) => Volatile.Read(ref stopped) || !IsCurrent(run);

    /// <summary>The station answered: its header values reach the station (with titles only), and the playback plays. Main thread.</summary>
    private static void Answered(Playback run, bool legacy)
    {
        if (!legacy && run.Stream.Headers is { } headers)
        {
            IcyHeaders.CopyToStation(headers, run.station);
        }

        run.Connected();
    }

    /// <summary>
    /// One playing frame: buffering again while the stream does (the events as at the start), the
    /// songs the stream placed, and the end the stream reached. Main thread.
    /// </summary>
    private void Follow(Playback run, ref float rebufferProgress)
    {
        var stream = run.Stream;
        var station = run.station;
        TakeSongs(run);
        var state = stream.State;
        if (state == RadioStreamState.Buffering)
        {
            if (run.IsBufferAvailable)
            {
                run.RanDry();
                rebufferProgress = -1f;
                onBufferingStart(station);
            }

            var progress = stream.BufferingProgress;
            if (Math.Abs(progress - rebufferProgress) > Constants.FLOAT_TOLERANCE)
            {
                rebufferProgress = progress;
                onBufferingProgressUpdate(station, progress);
            }

            return;
        }

        if (!run.IsBufferAvailable)
        {
            onBufferingProgressUpdate(station, 1f);
            run.BufferFilled();
            onBufferingEnd(station);
        }

        if (IsFinished(stream))
        {
            ReportStreamEnd(run);
        }
    }

    /// <summary>Announces the songs the stream placed, each at the decoded frame where it starts. Main thread.</summary>
    private static void TakeSongs(Playback run)
    {
        while (run.Stream.TryTakeSong(out var song))
        {
            run.Announce(new RecordInfo(song.Record ?? "StreamTitle='" + song.Title + "';"), song.StartFrame);
        }
    }

    /// <summary>
    /// The stream ended or failed: the end of the audio, a reader failure ("Could not read url
    /// after …"), a set-up that could not start, or a failure while playing. Main thread.
    /// </summary>
    private void ReportStreamEnd(Playback run)
    {
        var stream = run.Stream;
        var station = run.station;
        if (stream.State == RadioStreamState.Ended || stream.Error is not { } reason)
        {
            if (run.IsAudioStarted)
            {
                logNoMoreData();
            }
            else
            {
                FailSetUp(run, "The station ended the stream before its audio started. Please try again later or choose another station.");
            }

            return;
        }

        if (reason == stream.ReaderFailure)
        {
            if (stream.IsRefused)
            {
                run.RefuseContent();
            }

            Fail(run, station + NL + "Could not read url after " + Helper.FormatSecondsToHourMinSec(PlayTime) + "!" + NL + reason, reason);
        }
        else if (!run.IsAudioStarted)
        {
            FailSetUp(run, reason);
        }
        else
        {
            Fail(run, station + NL + reason, reason);
        }
    }

    /// <summary>
    /// The engine gave up the routine (its object was deactivated or destroyed, or it failed), so
    /// no end events follow: release the audio here and keep the process-wide counters true.
    /// </summary>
    private void ReleaseAbandonedPlayback(Playback run, bool audioStarted)
    {
        run.Stop();
        if (IsCurrent(run))
        {
            Volatile.Write(ref stopped, true);
            StopSource();
        }

        run.Clip?.Destroy();
        run.Clip = null;
        EndReading(run);
        if (audioStarted)
        {
            audioCounter--;
        }

        playCounter--;
    }

    private void StopSource()
    {
        if (source != null)
        {
            source.Stop();
            source.clip = null;
        }
    }

    /// <summary>
    /// The PCM callback of the streamed clip, on the audio thread: copies the playback's stream into
    /// <paramref name="data"/> (interleaved, the station's channels) while playing, else writes
    /// silence, and copies what it delivers to <see cref="DataStream"/> when capturing. Allocates
    /// nothing but the capture's byte buffer and ring at the first capture. A call from another
    /// thread is logged as an error (on the main thread).
    /// </summary>
    protected virtual void readPCMData(float[] data)
    {
        ThreadCheck.Audio(nameof(readPCMData), this);
        try
        {
            if (currentPlayback is { } run)
            {
                run.Feed.Fill(data, run.IsPlaying && !Volatile.Read(ref stopped));
                Capture(run, data);
            }
            else
            {
                Array.Clear(data);
            }
        }
        catch (Exception ex)
        {
            // Nothing may leave the audio callback: silence, and the routine reports the failure.
            Array.Clear(data);
            logDataError(ex);
        }
    }

    /// <summary>Copies a callback's samples to <see cref="DataStream"/> while capturing. Audio thread.</summary>
    private protected void Capture(Playback? run, float[] data)
    {
        var captured = DataStream;
        if (run != null && CaptureDataStream && captured != null)
        {
            run.Feed.Capture(data, captured);
        }
    }

    /// <summary>
    /// Takes the format the stream decided into the station: a format other than the listed one is
    /// played (and must pass the excluded codec too), MP3 only at the MPEG-1 rates. Main thread,
    /// before the clip exists.
    /// </summary>
    private bool TakeFormat(Playback run)
    {
        var station = run.station;
        var stream = run.Stream;
        var format = stream.Format;
        if (format != station.Format)
        {
            Log.Warning(station.Name + ": the stream is " + format + ", not " + station.Format + "; playing it as " + format + ".", this);
            station.Format = format;
            codec = Helper.AudioCodecForAudioFormat(format);
            if (station.ExcludedCodec == Codec)
            {
                // The listed format passed Play's check; the codec the stream really needs must pass it too.
                var excluded = "Excluded codec matched - can't play station: " + Codec;
                return Fail(run, station + NL + excluded, excluded);
            }
        }

        station.SampleRate = stream.SampleRate;
        if (format == AudioFormat.MP3 && stream.SampleRate is < 32000 or > 48000)
        {
            const string rates = "Only MP3 with layer 3 specs is supported! MPEG-1 (Audio Layer III) allows the following sample rates: 32kHz, 44.1kHz and 48kHz!";
            Log.Error(rates, this);
            return FailSetUp(run, rates);
        }

        station.Channels = stream.Channels;
        return true;
    }

    /// <summary>Creates the endless streamed clip that pulls from <see cref="readPCMData"/> and starts the audio source.</summary>
    private bool StartAudio(Playback run)
    {
        var station = run.station;
        try
        {
            maxPlayTime = (station.SampleRate > 0 ? CLIP_LENGTH_SAMPLES / station.SampleRate : 0) - CLIP_RESTART_MARGIN_SECONDS;
            // Its ring is only allocated by the first capture, so a player that never captures pays nothing for it.
            run.Capture = new MemoryCacheStream(CAPTURE_STREAM_SIZE, CAPTURE_STREAM_MAX_SIZE);
            DataStream = run.Capture;

            run.Clip = AudioClip.Create(station.Name ?? string.Empty, CLIP_LENGTH_SAMPLES, station.Channels, station.SampleRate, true, readPCMData);
            source!.clip = run.Clip;
            source.Play();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(station + NL + "Could not start the audio!" + NL + ex.Message, this);
            return FailSetUp(run, "The audio could not be started: " + ex.Message);
        }
    }

    /// <summary>The audio could not be set up; the error text names the cause.</summary>
    private bool FailSetUp(Playback run, string reason)
    {
        run.RefuseContent();
        return Fail(run, run.station + NL + COULD_NOT_PLAY + NL + reason, reason);
    }

    /// <summary>
    /// Ends what reads <paramref name="run"/>'s stream besides the clip. Called after its clip was
    /// destroyed: the audio thread is no longer inside <see cref="readPCMData"/> and will not call it
    /// again. A player that reads the stream on a thread of its own ends that thread here.
    /// </summary>
    private protected virtual void EndReading(Playback run)
    {
    }
}
