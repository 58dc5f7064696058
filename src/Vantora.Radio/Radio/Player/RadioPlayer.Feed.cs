using System.Collections;
using Vantora.Common.Util;
using NLayer;
using NVorbis;
using Vantora.Engine.Audio;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Streaming.Playing;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// One playback's routine, stepped by the engine each frame on the main thread: connect, buffer, set
// up the decoder and the clip, follow rebuffering, release. The clip's PCM callback (audio thread)
// is a thin adapter here; the feed itself is PlaybackFeed.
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
    /// buffer, set up the decoder, play until stopped, then release everything and report the end.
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

        // A size set by code to 0 gets the default, as an edited one does: a cache must hold something.
        var cacheSize = CacheStreamSize < 1 ? Config.DEFAULT_CACHESTREAMSIZE : CacheStreamSize;
        var run = new Playback(station, new MemoryCacheStream(cacheSize * Constants.FACTOR_KB, Config.MAX_CACHESTREAMSIZE * Constants.FACTOR_KB))
        {
            WithTitles = !LegacyMode
        };
        var cache = run.cache!;
        currentPlayback = run;

        onPlaybackStart(station);
        onBufferingStart(station);
        onBufferingProgressUpdate(station, BufferProgress);
        try
        {
            var startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            var legacy = !run.WithTitles;
            run.Reader = new Thread(() => RunReader(run, legacy))
            {
                IsBackground = true,
                Name = "Stream reader " + station.Name
            };
            run.Reader.Start();
            yield return null;

            while (!run.IsPlaying && !IsOver(run) && !run.HasError)
            {
                yield return null;
            }

            var bufferSize = (station.BufferSize + station.ChunkSize) * Constants.FACTOR_KB;
            var threshold = new StartThreshold(cache, bufferSize, Math.Max(0, StartAfterSeconds));
            var tagLimit = LeadingTag.Limit(cache.Capacity, bufferSize);
            var tag = 0;
            do
            {
                // A leading tag is skipped whole: the buffer is the audio behind it.
                tag = LeadingTag.Length(cache, 0);
                var starting = System.Diagnostics.Stopwatch.GetElapsedTime(startedAt);
                if (run.IsPlaying && StartRate.IsTooSlow(TimeSpan.FromSeconds(ConnectTimeout), bufferSize + tag, cache.Length, starting))
                {
                    FailSetUp(run, StartRate.TooSlow(cache.Length, starting));
                }

                bufferProgress = threshold.Progress(tag);
                if (Math.Abs(BufferProgress - bufferCurrentProgress) > Constants.FLOAT_TOLERANCE)
                {
                    onBufferingProgressUpdate(station, BufferProgress);
                    bufferCurrentProgress = BufferProgress;
                }

                yield return null;
            }
            while (run.IsPlaying && !IsOver(run) && !threshold.IsReached(tag) && tag <= tagLimit && !run.HasBodyEnded);

            if (run.IsPlaying && tag > tagLimit)
            {
                FailSetUp(run, LeadingTag.TooLarge(tag, tagLimit));
            }
            else if (run.IsPlaying && !threshold.IsReached(tag))
            {
                // The server ended the body: waiting for a full buffer would wait for ever.
                FailSetUp(run, "The station closed the stream after " + cache.Length / Constants.FACTOR_KB +
                    " KB, before the buffer was full. Please try again later or choose another station.");
            }

            bufferProgress = 1f;
            onBufferingProgressUpdate(station, 1f);
            run.BufferFilled();
            onBufferingEnd(station);

            if (run.IsPlaying && !IsOver(run))
            {
                success = SetUpDecoder(run);
                if (success)
                {
                    run.LowWater = threshold.LowWater(run.LowWater, run.CachedAhead);
                    success = StartAudio(run);
                }

                if (!success)
                {
                    yield return null;
                }
                else
                {
                    run.AudioStarted();
                    onAudioStart(station);
                    yield return null;
                    var rebuffer = new Rebuffer(run, bufferSize);
                    while (run.IsPlaying && !IsOver(run))
                    {
                        rebuffer.Track();
                        if (!run.IsBufferAvailable)
                        {
                            StepRebuffer(rebuffer);
                        }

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

                DisposeDecoders(run);
            }

            ended = true;
        }
        finally
        {
            // Runs whichever way the routine ends, and when an abandoned routine is disposed:
            // nothing of the playback outlives it.
            run.Connection.Abort();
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

    private bool IsCurrent(Playback run) => ReferenceEquals(Volatile.Read(ref current), run);

    /// <summary>Whether <paramref name="run"/> must end: a stop was asked for, or a newer playback replaced it.</summary>
    private bool IsOver(Playback run) => Volatile.Read(ref stopped) || !IsCurrent(run);

    /// <summary>
    /// One frame of buffering again after the cache ran dry while playing: the events as at the
    /// start, and the end once the buffer is full again (or the body ended). A station that
    /// refilled at well below its bitrate cannot be listened to and ends the playback. Main thread.
    /// </summary>
    private void StepRebuffer(Rebuffer rebuffer)
    {
        var run = rebuffer.Run;
        var station = run.station;
        if (!rebuffer.Active)
        {
            rebuffer.Begin();
            onBufferingStart(station);
        }

        var ahead = run.CachedAhead;
        var progress = Math.Clamp((float)ahead / rebuffer.BufferSize, 0f, 1f);
        if (Math.Abs(progress - rebuffer.Progress) > Constants.FLOAT_TOLERANCE)
        {
            rebuffer.Progress = progress;
            onBufferingProgressUpdate(station, progress);
        }

        if (ahead < rebuffer.BufferSize && !run.HasBodyEnded)
        {
            return;
        }

        var share = rebuffer.End();
        onBufferingProgressUpdate(station, 1f);
        run.BufferFilled();
        onBufferingEnd(station);
        if (share < Rebuffer.TOO_SLOW_SHARE && !run.HasBodyEnded)
        {
            var reason = "The station sends its stream at about " + (int)Math.Round(share * 100) +
                         "% of real time, too slow to play without pauses. Please choose another station.";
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
        DisposeDecoders(run);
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
    /// The PCM callback of the streamed clip, on the audio thread: the playback's feed decodes into
    /// <paramref name="data"/> (interleaved, the station's channels) while playing, else writes
    /// silence, and copies what it delivers to <see cref="DataStream"/> when capturing. Allocates
    /// nothing but the capture's byte buffer and ring at the first capture (and a new decoder after damaged data).
    /// </summary>
    protected virtual void readPCMData(float[] data)
    {
        if (currentPlayback is { } run)
        {
            run.Feed(this).Fill(data);
        }
        else
        {
            Array.Clear(data);
        }
    }

    /// <summary>Copies a callback's samples to <see cref="DataStream"/> while capturing (see <see cref="PlaybackFeed.Capture"/>). Audio thread.</summary>
    private protected void Capture(Playback? run, float[] data) => run?.Feed(this).Capture(data);

    /// <summary>
    /// Decodes MP3 samples of the current playback, resyncing after damaged data (see
    /// <see cref="PlaybackFeed"/>). Called by the one thread that decodes.
    /// </summary>
    protected int ReadMp3Samples(float[] data) => currentPlayback is { Mp3: not null } run ? run.Feed(this).ReadMp3(data, 0, data.Length) : 0;

    /// <summary>
    /// Reads Ogg samples of the current playback across song boundaries (see <see cref="PlaybackFeed"/>).
    /// Called by the one thread that decodes.
    /// </summary>
    protected int ReadOggSamples(float[] data) => currentPlayback is { Vorbis: not null } run ? run.Feed(this).ReadOgg(data, 0, data.Length) : 0;

    /// <summary>
    /// Decodes Opus, FLAC or AAC samples of the current playback (see <see cref="PlaybackFeed"/>).
    /// Called by the one thread that decodes.
    /// </summary>
    protected int ReadDecodedSamples(float[] data) => currentPlayback is { Decoder: not null } run ? run.Feed(this).ReadDecoded(data, 0, data.Length) : 0;

    /// <summary>Whether a stop was asked for; any thread.</summary>
    internal bool IsStopRequested => Volatile.Read(ref stopped);

    /// <summary>The Part's end of the audio (<see cref="logNoMoreData"/>), for the feed.</summary>
    internal void ReportNoMoreData() => logNoMoreData();

    /// <summary>The Part's failure of the audio (<see cref="logDataError"/>), for the feed.</summary>
    internal void ReportDataError(Exception ex) => logDataError(ex);

    /// <summary>
    /// Decides the format from what the server sent (the first bytes, then the media type, then
    /// the station), creates the decoder on the cache and takes the audio format into the station.
    /// Main thread, before the clip exists.
    /// </summary>
    private bool SetUpDecoder(Playback run)
    {
        var station = run.station;
        var cache = run.cache!;
        try
        {
            cache.Position += LeadingTag.Length(cache, cache.Position);
            var head = new byte[(int)Math.Min(cache.Length - cache.Position, Mp3Sync.SEARCH_LIMIT)];
            cache.ReadAt(cache.Position, head, 0, head.Length);
            if (StreamFormat.Decide(head, run.ContentType, station.Format, out var unsupported) is not { } format)
            {
                return FailSetUp(run, "The station sends " + unsupported + " audio, which cannot be played. Please choose another station.");
            }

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

            switch (Codec)
            {
                case AudioCodec.MP3_NLayer:
                    return SetUpMp3(run, head);

                case AudioCodec.OGG_NVorbis:
                    run.Vorbis = new VorbisReader(new CacheReadView(cache), closeOnDispose: false);
                    station.SampleRate = run.Vorbis.SampleRate;
                    station.Channels = run.Vorbis.Channels;
                    run.LowWater = LowWater(station);
                    AnnounceOggSong(run, run.Vorbis, 0);
                    return true;

                case AudioCodec.OPUS_Concentus or AudioCodec.FLAC_Managed or AudioCodec.AAC_Managed:
                    return SetUpManaged(run, format);

                default:
                    return FailSetUp(run, "Unsupported codec: " + Codec);
            }
        }
        catch (Exception ex)
        {
            Log.Error(station + NL + "Could not read data from url!" + NL + ex.Message, this);
            return FailSetUp(run, "The stream could not be decoded: " + ex.Message);
        }
    }

    private bool SetUpMp3(Playback run, byte[] head)
    {
        var station = run.station;
        var cache = run.cache!;
        var start = Mp3Sync.FindAudioStart(head, out var header);
        if (start < 0)
        {
            return FailSetUp(run, "No MP3 audio was found in the first " + head.Length / Constants.FACTOR_KB +
                " KB of the stream. Please choose another station.");
        }

        // The format comes from confirmed frames only: a decoder's first guess may be a false sync.
        station.SampleRate = header.SampleRate;
        if (header.SampleRate is < 32000 or > 48000)
        {
            const string rates = "Only MP3 with layer 3 specs is supported! MPEG-1 (Audio Layer III) allows the following sample rates: 32kHz, 44.1kHz and 48kHz!";
            Log.Error(rates, this);
            return FailSetUp(run, rates);
        }

        station.Channels = header.Channels;
        cache.Position += start;
        run.Mp3Format = header;
        run.Walk = new Mp3FrameWalk(cache, cache.Position, header);
        run.LowWater = LowWater(station);
        run.Mp3 = new MpegFile(new CacheReadView(cache));
        return true;
    }

    private bool SetUpManaged(Playback run, AudioFormat format)
    {
        var station = run.station;
        run.Decoder = AudioDecoders.Open(format, run.cache!, () => run.HasBodyEnded, new EngineLogger(this), out var start, out var failure);
        if (run.Decoder == null)
        {
            return FailSetUp(run, failure ?? string.Empty);
        }

        run.Walk = AudioDecoders.Walk(format, run.cache!, start);
        AnnounceInBandSongs(run, run.Decoder);
        station.SampleRate = run.Decoder.SampleRate;
        station.Channels = run.Decoder.Channels;
        run.LowWater = LowWater(station);
        return true;
    }

    // Below this much cached audio the feed pauses to buffer again: far more than one call decodes,
    // so the decoder never meets the end of the data while the stream goes on.
    private static int LowWater(RadioStation station) =>
        Math.Min(16 * Constants.FACTOR_KB, (station.BufferSize + station.ChunkSize) * Constants.FACTOR_KB / 4);

    /// <summary>
    /// Ogg streams carry no ICY titles: each song's Vorbis comments (ARTIST, TITLE) are its record,
    /// announced when its first samples are decoded as starting at decoded sample
    /// <paramref name="startSample"/>, so it is raised when that sample is heard. Decoding thread, once a song.
    /// </summary>
    internal static void AnnounceOggSong(Playback run, VorbisReader reader, long startSample)
    {
        if (!run.WithTitles)
        {
            return;
        }

        var artist = reader.Tags.Artist;
        var title = reader.Tags.Title;
        if (string.IsNullOrWhiteSpace(artist) && string.IsNullOrWhiteSpace(title))
        {
            return;
        }

        var song = string.IsNullOrWhiteSpace(artist) ? title : artist + " - " + title;
        run.AnnounceAtSample(new RecordInfo("StreamTitle='" + song + "';"), startSample);
    }

    /// <summary>
    /// Announces the songs an Opus or Ogg FLAC stream named in its comments, each at its first
    /// sample. Everything the decoder puts out goes into the decode-ahead ring, so its frame count
    /// is the ring's. Decoding thread (the main thread at set-up, where the first song is known).
    /// </summary>
    internal static void AnnounceInBandSongs(Playback run, IAudioDecoder decoder)
    {
        while (decoder.TryTakeSong(out var song))
        {
            if (run.WithTitles && song.Name.Length > 0)
            {
                run.AnnounceAtSample(new RecordInfo("StreamTitle='" + song.Name + "';"), song.StartFrame);
            }
        }
    }

    /// <summary>Creates the endless streamed clip that pulls from <see cref="readPCMData"/> and starts the audio source.</summary>
    private bool StartAudio(Playback run)
    {
        var station = run.station;
        try
        {
            if (Codec == AudioCodec.OGG_NVorbis)
            {
                run.cache!.Position = 0;
            }

            maxPlayTime = (station.SampleRate > 0 ? CLIP_LENGTH_SAMPLES / station.SampleRate : 0) - CLIP_RESTART_MARGIN_SECONDS;
            // Its ring is only allocated by the first capture, so a player that never captures pays nothing for it.
            run.Capture = new MemoryCacheStream(CAPTURE_STREAM_SIZE, CAPTURE_STREAM_MAX_SIZE);
            DataStream = run.Capture;

            run.Ahead = new DecodeAhead(station.Channels, AudioClip.StreamBlockFrames * station.Channels);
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

    /// <summary>The decoder or the audio could not be set up; the error text names the cause.</summary>
    private bool FailSetUp(Playback run, string reason)
    {
        run.RefuseContent();
        return Fail(run, run.station + NL + COULD_NOT_PLAY + NL + reason, reason);
    }

    /// <summary>
    /// Disposes the decoders of <paramref name="run"/>. Called after its clip was destroyed: the
    /// audio thread is no longer inside <see cref="readPCMData"/> and will not call it again. A
    /// player that decodes on a thread of its own ends that thread here first.
    /// </summary>
    private protected virtual void DisposeDecoders(Playback run) => run.DisposeDecoders();
}
