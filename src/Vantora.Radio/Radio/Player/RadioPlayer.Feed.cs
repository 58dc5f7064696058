using System.Collections;
using NLayer;
using NVorbis;
using Vantora.Engine.Audio;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// One playback: the routine that the engine steps each frame, and the PCM callback of its clip.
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

        PlayTime = 0f;
        RecordPlayTime = 0f;
        BufferProgress = 0f;
        var bufferCurrentProgress = 0f;
        recordInfo = new RecordInfo();

        // A size set by code to 0 gets the default, as an edited one does: a cache must hold something.
        var cacheSize = CacheStreamSize < 1 ? Config.DEFAULT_CACHESTREAMSIZE : CacheStreamSize;
        var run = new Playback(station, new MemoryCacheStream(cacheSize * Constants.FACTOR_KB, Config.MAX_CACHESTREAMSIZE * Constants.FACTOR_KB))
        {
            WithTitles = !LegacyMode
        };
        var cache = run.cache!;
        Volatile.Write(ref current, run);

        onPlaybackStart(station);
        onBufferingStart(station);
        onBufferingProgressUpdate(station, BufferProgress);
        try
        {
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
            do
            {
                BufferProgress = (float)cache.Length / bufferSize;
                if (Math.Abs(BufferProgress - bufferCurrentProgress) > Constants.FLOAT_TOLERANCE)
                {
                    onBufferingProgressUpdate(station, BufferProgress);
                    bufferCurrentProgress = BufferProgress;
                }

                yield return null;
            }
            while (run.IsPlaying && !IsOver(run) && cache.Length < bufferSize && !run.HasBodyEnded);

            if (run.IsPlaying && cache.Length < bufferSize)
            {
                // The server ended the body: waiting for a full buffer would wait for ever.
                FailSetUp(run, "The station closed the stream after " + cache.Length / Constants.FACTOR_KB +
                    " KB, before the buffer was full. Please try again later or choose another station.");
            }

            BufferProgress = 1f;
            onBufferingProgressUpdate(station, 1f);
            Volatile.Write(ref run.bufferAvailable, true);
            onBufferingEnd(station);

            if (run.IsPlaying && !IsOver(run))
            {
                success = SetUpDecoder(run) && StartAudio(run);
                if (!success)
                {
                    yield return null;
                }
                else
                {
                    Volatile.Write(ref run.audioStarted, true);
                    onAudioStart(station);
                    yield return null;
                    var rebuffer = new Rebuffer(run, bufferSize);
                    while (run.IsPlaying && !IsOver(run))
                    {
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
        Volatile.Write(ref run.bufferAvailable, true);
        onBufferingEnd(station);
        if (share < Rebuffer.TOO_SLOW_SHARE && !run.HasBodyEnded)
        {
            var reason = "The station sends its stream at about " + (int)Math.Round(share * 100) +
                         "% of its bitrate, too slow to play without pauses. Please choose another station.";
            Fail(run, station + NL + reason, reason);
        }
    }

    /// <summary>
    /// The engine gave up the routine (its object was deactivated or destroyed, or it failed), so
    /// no end events follow: release the audio here and keep the process-wide counters true.
    /// </summary>
    private void ReleaseAbandonedPlayback(Playback run, bool audioStarted)
    {
        Volatile.Write(ref run.playback, false);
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
    /// The PCM callback of the streamed clip, on the audio thread: decodes into
    /// <paramref name="data"/> (interleaved, the station's channels) while playing, else writes
    /// silence; copies what it delivers to <see cref="DataStream"/> when capturing. Allocates
    /// nothing but the capture's byte buffer and ring at the first capture (and a new decoder after damaged data).
    /// </summary>
    protected virtual void readPCMData(float[] data)
    {
        var run = Volatile.Read(ref current);
        var decoded = 0;
        try
        {
            if (run != null && run.IsPlaying && !Volatile.Read(ref stopped) && run.IsBufferAvailable && !run.HasBodyEnded && run.CachedAhead < run.LowWater)
            {
                // The cache runs dry while the stream goes on: pause and buffer again instead of
                // letting the decoder meet the end of the data.
                Volatile.Write(ref run.bufferAvailable, false);
                Array.Clear(data);
            }
            else if (run != null && run.IsPlaying && !Volatile.Read(ref stopped) && run.IsBufferAvailable)
            {
                var n = Codec switch
                {
                    AudioCodec.MP3_NLayer or AudioCodec.OGG_NVorbis when run.Ahead != null =>
                        run.Ahead.Read(data, (Player: this, Run: run), static (s, buffer, offset, count) => s.Player.DecodeBurst(s.Run, buffer, offset, count)),
                    _ => data.Length
                };

                if (n < 1)
                {
                    EndOfAudio(run);
                    Array.Clear(data);
                }
                else if (n < data.Length)
                {
                    Array.Clear(data, n, data.Length - n);
                }

                decoded = Math.Max(0, n);
            }
            else
            {
                Array.Clear(data);
            }

            var channels = Math.Max(1, run?.station.Channels ?? 1);
            run?.Fed(data.Length / channels, decoded / channels);
            Capture(run, data);
        }
        catch (Exception ex)
        {
            // Nothing may leave the audio callback: silence, and the routine reports the failure.
            Array.Clear(data);
            logDataError(ex);
        }
    }

    /// <summary>The decoder has played everything: a reader failure kept for this moment ends the playback, else the end of the data does.</summary>
    private void EndOfAudio(Playback run)
    {
        if (run.PendingFailure() is { } failure)
        {
            Fail(run, failure.Message, failure.Reason);
        }
        else
        {
            logNoMoreData();
        }
    }

    /// <summary>
    /// Copies what a callback delivers to <see cref="DataStream"/> while capturing, through a byte
    /// buffer made at the first capture. Audio thread; allocates nothing per block.
    /// </summary>
    private protected void Capture(Playback? run, float[] data)
    {
        var captured = DataStream;
        if (!CaptureDataStream || run == null || captured == null)
        {
            return;
        }

        var bytes = run.CaptureBytes;
        if (bytes == null || bytes.Length != 2 * data.Length)
        {
            bytes = run.CaptureBytes = new byte[2 * data.Length];
        }

        Pcm16.Write(data, bytes);
        captured.Write(bytes, 0, bytes.Length);
    }

    /// <summary>One burst of the decode-ahead ring from the playback's decoder; 0 when it has nothing more. Audio thread.</summary>
    private int DecodeBurst(Playback run, float[] buffer, int offset, int count) => Codec switch
    {
        AudioCodec.MP3_NLayer when run.Mp3 != null => ReadMp3Samples(run, buffer, offset, count),
        AudioCodec.OGG_NVorbis when run.Vorbis != null => ReadOggSamples(run, buffer, offset, count),
        _ => 0
    };

    /// <summary>
    /// Decodes MP3 samples. Where the decoder fails or runs dry with data still ahead, the stream
    /// is damaged there: the decoder starts again at the next confirmed frame of the same format
    /// instead of ending the playback. Called by the one thread that decodes.
    /// </summary>
    protected int ReadMp3Samples(float[] data)
    {
        var run = Volatile.Read(ref current);
        return run?.Mp3 == null ? 0 : ReadMp3Samples(run, data, 0, data.Length);
    }

    private int ReadMp3Samples(Playback run, float[] data, int offset, int count)
    {
        int n;
        try
        {
            n = run.Mp3!.ReadSamples(data, offset, count);
        }
        catch (Exception ex) when (ex is not ObjectDisposedException)
        {
            n = 0;
        }

        return n > 0 || !ResyncMp3(run) ? n : run.Mp3!.ReadSamples(data, offset, count);
    }

    /// <summary>Starts a new decoder at the next confirmed frame ahead of the cache's read position; false when there is none yet.</summary>
    private bool ResyncMp3(Playback run)
    {
        var cache = run.cache;
        if (cache == null)
        {
            return false;
        }

        var from = cache.Position;
        var available = (int)Math.Min(cache.Length - from, Mp3Sync.SEARCH_LIMIT);
        if (available < Mp3FrameHeader.SIZE)
        {
            return false;
        }

        // Only damaged data needs the scratch: most playbacks never make it.
        var scan = run.SyncBuffer ??= new byte[Mp3Sync.SEARCH_LIMIT];
        available = cache.ReadAt(from, scan, 0, available);
        var offset = Mp3Sync.FindConfirmedFrame(scan.AsSpan(0, available), out _, run.Mp3Format);
        if (offset < 0)
        {
            if (available >= Mp3Sync.SEARCH_LIMIT)
            {
                throw new InvalidDataException("No MP3 frame was found in " + Mp3Sync.SEARCH_LIMIT / Constants.FACTOR_KB +
                                               " KB of the stream: its data is damaged.");
            }

            return false;
        }

        cache.Position = from + offset;
        var decoder = new MpegFile(new CacheReadView(cache));
        var old = run.Mp3;
        run.Mp3 = decoder;
        old?.Dispose();
        Log.Warning(run.station.Name + ": damaged MP3 data skipped (" + offset + " bytes); playing on.", this);
        return true;
    }

    /// <summary>
    /// Reads Ogg samples across song boundaries: each song of a radio Ogg stream is a new logical
    /// stream, at whose end the reader returns 0 as at the end of the data. A fresh reader then
    /// continues where the last one ended (the decoder's own stream switching keeps every past
    /// stream in memory, about 700 KB a song). Called by the one thread that decodes.
    /// </summary>
    protected int ReadOggSamples(float[] data)
    {
        var run = Volatile.Read(ref current);
        return run?.Vorbis == null ? 0 : ReadOggSamples(run, data, 0, data.Length);
    }

    private int ReadOggSamples(Playback run, float[] data, int offset, int count)
    {
        var reader = run.Vorbis!;
        var cache = run.cache;
        if (run.NextVorbis is { } building)
        {
            run.NextVorbis = null;
            return SwitchOggStream(run, reader, building.GetAwaiter().GetResult(), data, offset, count);
        }

        var n = reader.ReadSamples(data, offset, count);
        if (n > 0 || cache == null || cache.Length <= cache.Position)
        {
            return n;
        }

        if (run.Ahead is { HoldsBlock: true })
        {
            // A new reader sets up its codebooks and transforms: about ten bursts' time and close
            // to 1 MB, long enough to miss the mixer's deadline. While the ring still holds the
            // next callback's block, it is built on the thread pool and taken at the next burst;
            // this thread leaves the cache alone meanwhile.
            run.NextVorbis = Task.Run(() => new VorbisReader(new CacheReadView(cache), closeOnDispose: false));
            return 0;
        }

        return SwitchOggStream(run, reader, new VorbisReader(new CacheReadView(cache), closeOnDispose: false), data, offset, count);
    }

    /// <summary>Continues with <paramref name="next"/>, the reader of the next song, when it has the clip's rate and channels; else 0.</summary>
    private int SwitchOggStream(Playback run, VorbisReader reader, VorbisReader next, float[] data, int offset, int count)
    {
        if (next.SampleRate != reader.SampleRate || next.Channels != reader.Channels)
        {
            // The clip runs at one rate and channel count; a song in another one cannot follow.
            next.Dispose();
            return 0;
        }

        run.Vorbis = next;
        reader.Dispose();
        // The decode-ahead ring hands out in order: the song starts at the next sample put in it.
        AnnounceOggSong(run, next, run.Ahead?.FramesProduced ?? run.FramesDecoded);
        return next.ReadSamples(data, offset, count);
    }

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
            var head = new byte[(int)Math.Min(cache.Length - cache.Position, Mp3Sync.SEARCH_LIMIT)];
            cache.ReadAt(cache.Position, head, 0, head.Length);
            var sniffed = StreamFormat.Sniff(head, out var unsupported);
            if (unsupported.Length > 0)
            {
                return FailSetUp(run, "The station sends " + unsupported + " audio, which cannot be played. Please choose another station.");
            }

            var format = sniffed ?? (run.ContentType != null && run.ContentType.Contains("ogg", StringComparison.OrdinalIgnoreCase) ? AudioFormat.OGG : station.Format);
            if (format != station.Format)
            {
                Log.Warning(station.Name + ": the stream is " + format + ", not " + station.Format + "; playing it as " + format + ".", this);
                station.Format = format;
                Codec = Helper.AudioCodecForAudioFormat(format);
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

    // Below this much cached audio the feed pauses to buffer again: far more than one call decodes,
    // so the decoder never meets the end of the data while the stream goes on.
    private static int LowWater(RadioStation station) =>
        Math.Min(16 * Constants.FACTOR_KB, (station.BufferSize + station.ChunkSize) * Constants.FACTOR_KB / 4);

    /// <summary>
    /// Ogg streams carry no ICY titles: each song's Vorbis comments (ARTIST, TITLE) are its record,
    /// announced when its first samples are decoded as starting at decoded sample
    /// <paramref name="startSample"/>, so it is raised when that sample is heard. Decoding thread, once a song.
    /// </summary>
    private static void AnnounceOggSong(Playback run, VorbisReader reader, long startSample)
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
