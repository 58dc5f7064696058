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

    /// <summary>
    /// The playback routine, stepped by the engine once per frame on the main thread: connect,
    /// buffer, set up the decoder, play until stopped, then release everything and report the end.
    /// </summary>
    protected virtual IEnumerator playAudioFromUrl()
    {
        var station = Station!;
        AudioClip? ac = null;
        var success = false;
        var ended = false;

        Volatile.Write(ref playback, false);
        restarted = false;
        Volatile.Write(ref error, false);
        lock (playerLock)
        {
            errorMessage = string.Empty;
            nextRecordInfo = new RecordInfo();
            nextRecordDelay = 0f;
        }

        PlayTime = 0f;
        RecordPlayTime = 0f;
        BufferProgress = 0f;
        Volatile.Write(ref bufferAvailable, false);
        var bufferCurrentProgress = 0f;
        recordInfo = new RecordInfo();

        onPlaybackStart(station);
        onBufferingStart(station);
        onBufferingProgressUpdate(station, BufferProgress);

        // A size set by code to 0 gets the default, as an edited one does: a cache must hold something.
        var cacheSize = CacheStreamSize < 1 ? Config.DEFAULT_CACHESTREAMSIZE : CacheStreamSize;
        var cache = new MemoryCacheStream(cacheSize * Constants.FACTOR_KB, Config.MAX_CACHESTREAMSIZE * Constants.FACTOR_KB);
        ms = cache;
        var run = new ReaderConnection();
        connection = run;
        try
        {
            var legacy = LegacyMode;
            worker = new Thread(() => runReader(run, station, legacy))
            {
                IsBackground = true,
                Name = "Stream reader " + station.Name
            };
            worker.Start();
            yield return null;

            while (!Volatile.Read(ref playback) && !Volatile.Read(ref stopped) && !Volatile.Read(ref error))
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
            while (Volatile.Read(ref playback) && !Volatile.Read(ref stopped) && cache.Length < bufferSize);

            BufferProgress = 1f;
            onBufferingProgressUpdate(station, 1f);
            Volatile.Write(ref bufferAvailable, true);
            onBufferingEnd(station);

            if (Volatile.Read(ref playback) && !Volatile.Read(ref stopped))
            {
                success = setUpDecoder(station, cache) && startAudio(station, cache, out ac);
                if (!success)
                {
                    fail(station + NL + "Could not play the stream -> Please try another station!");
                    yield return null;
                }
                else
                {
                    onAudioStart(station);
                    yield return null;
                    while (Volatile.Read(ref playback) && !Volatile.Read(ref stopped))
                    {
                        yield return null;
                    }
                }

                if (source != null)
                {
                    source.Stop();
                    source.clip = null;
                }

                ac?.Destroy();
                if (success)
                {
                    onAudioEnd(station);
                }

                disposeDecoders();
            }

            ended = true;
        }
        finally
        {
            // Runs whichever way the routine ends, and when an abandoned routine is disposed:
            // the connection and the cache never outlive their playback.
            run.Abort();
            if (!ended)
            {
                releaseAbandonedPlayback(ac, audioStarted: success);
            }

            cache.Dispose();
            DataStream?.Dispose();
        }

        if (Volatile.Read(ref error))
        {
            onErrorInfo(station, ErrorMessage ?? string.Empty);
        }

        onPlaybackEnd(station);
    }

    /// <summary>
    /// The engine gave up the routine (its object was deactivated or destroyed, or it failed), so
    /// no end events follow: release the audio here and keep the process-wide counters true.
    /// </summary>
    private void releaseAbandonedPlayback(AudioClip? clip, bool audioStarted)
    {
        Volatile.Write(ref playback, false);
        Volatile.Write(ref stopped, true);
        if (source != null)
        {
            source.Stop();
            source.clip = null;
        }

        clip?.Destroy();
        disposeDecoders();
        if (audioStarted)
        {
            audioCounter--;
        }

        playCounter--;
    }

    /// <summary>
    /// The PCM callback of the streamed clip, on the audio thread: decodes into
    /// <paramref name="data"/> (interleaved, the station's channels) while playing, else writes
    /// silence; copies what it delivers to <see cref="DataStream"/> when capturing. Allocates
    /// nothing but the capture conversion.
    /// </summary>
    protected virtual void readPCMData(float[] data)
    {
        try
        {
            if (Volatile.Read(ref playback) && !Volatile.Read(ref stopped) && Volatile.Read(ref bufferAvailable))
            {
                var n = Codec switch
                {
                    AudioCodec.MP3_NLayer when nLayerReader != null => nLayerReader.ReadSamples(data, 0, data.Length),
                    AudioCodec.OGG_NVorbis when nVorbisReader != null => readOggSamples(data),
                    _ => data.Length
                };

                if (n < 1)
                {
                    logNoMoreData();
                    Array.Clear(data);
                }
                else if (n < data.Length)
                {
                    Array.Clear(data, n, data.Length - n);
                }
            }
            else
            {
                Array.Clear(data);
            }

            capture(data);
        }
        catch (Exception ex)
        {
            // Nothing may leave the audio callback: silence, and the routine reports the failure.
            Array.Clear(data);
            logDataError(ex);
        }
    }

    private void capture(float[] data)
    {
        var captured = DataStream;
        if (CaptureDataStream && captured != null)
        {
            var bytes = Helper.ConvertFloatArrayToByteArray(data, data.Length);
            captured.Write(bytes, 0, bytes.Length);
        }
    }

    /// <summary>
    /// Reads Ogg samples across song boundaries: each song of a radio Ogg stream is a new logical
    /// stream, at whose end the reader returns 0 as at the end of the data. A fresh reader then
    /// continues where the last one ended (the decoder's own stream switching keeps every past
    /// stream in memory, about 700 KB a song). Called by the one thread that decodes.
    /// </summary>
    protected int readOggSamples(float[] data)
    {
        var reader = nVorbisReader!;
        var n = reader.ReadSamples(data, 0, data.Length);
        if (n > 0 || ms == null || ms.Length <= ms.Position)
        {
            return n;
        }

        var next = new VorbisReader(new CacheReadView(ms), closeOnDispose: false);
        if (next.SampleRate != reader.SampleRate || next.Channels != reader.Channels)
        {
            // The clip runs at one rate and channel count; a song in another one cannot follow.
            next.Dispose();
            return 0;
        }

        nVorbisReader = next;
        reader.Dispose();
        return next.ReadSamples(data, 0, data.Length);
    }

    /// <summary>Creates the decoder for <see cref="Codec"/> on the cache and takes the audio format into the station.</summary>
    private bool setUpDecoder(RadioStation station, MemoryCacheStream cache)
    {
        try
        {
            switch (Codec)
            {
                case AudioCodec.MP3_NLayer:
                    skipInfoFrame(cache);
                    nLayerReader = new MpegFile(new CacheReadView(cache));
                    station.SampleRate = nLayerReader.SampleRate;
                    if (station.SampleRate is >= 32000 and <= 48000)
                    {
                        station.Channels = nLayerReader.Channels;
                        return true;
                    }

                    setErrorMessage("Only MP3 with layer 3 specs is supported! MPEG-1 (Audio Layer III) allows the following sample rates: 32kHz, 44.1kHz and 48kHz!");
                    return false;

                case AudioCodec.OGG_NVorbis:
                    nVorbisReader = new VorbisReader(new CacheReadView(cache), closeOnDispose: false);
                    station.SampleRate = nVorbisReader.SampleRate;
                    station.Channels = nVorbisReader.Channels;
                    return true;

                default:
                    setErrorMessage(station + NL + "Unsupported codec: " + Codec);
                    return false;
            }
        }
        catch (Exception ex)
        {
            Log.Error(station + NL + "Could not read data from url!" + NL + ex.Message, this);
            return false;
        }
    }

    /// <summary>Moves the cache's read position past a leading MP3 header frame (see <see cref="Mp3InfoFrame"/>).</summary>
    private static void skipInfoFrame(MemoryCacheStream cache)
    {
        var head = new byte[Mp3InfoFrame.HEAD_LENGTH];
        if (cache.ReadAt(cache.Position, head, 0, head.Length) == head.Length)
        {
            cache.Position += Mp3InfoFrame.LengthAt(head);
        }
    }

    /// <summary>Creates the endless streamed clip that pulls from <see cref="readPCMData"/> and starts the audio source.</summary>
    private bool startAudio(RadioStation station, MemoryCacheStream cache, out AudioClip? ac)
    {
        ac = null;
        try
        {
            if (Codec == AudioCodec.OGG_NVorbis)
            {
                cache.Position = 0;
            }

            maxPlayTime = (station.SampleRate > 0 ? CLIP_LENGTH_SAMPLES / station.SampleRate : 0) - CLIP_RESTART_MARGIN_SECONDS;
            DataStream = new MemoryCacheStream(CAPTURE_STREAM_SIZE, CAPTURE_STREAM_MAX_SIZE);
            ac = AudioClip.Create(station.Name ?? string.Empty, CLIP_LENGTH_SAMPLES, station.Channels, station.SampleRate, true, readPCMData);
            source!.clip = ac;
            source.Play();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(station + NL + "Could not start the audio!" + NL + ex.Message, this);
            return false;
        }
    }

    /// <summary>Keeps <paramref name="message"/> as the error text and logs it as an error.</summary>
    private void setErrorMessage(string message)
    {
        lock (playerLock)
        {
            errorMessage = message;
        }

        Log.Error(message, this);
    }

    /// <summary>
    /// Disposes the decoders. Called after the clip was destroyed: the audio thread is no longer
    /// inside <see cref="readPCMData"/> and will not call it again. A player that decodes on a
    /// thread of its own ends that thread here first.
    /// </summary>
    protected virtual void disposeDecoders()
    {
        nLayerReader?.Dispose();
        nLayerReader = null;
        nVorbisReader?.Dispose();
        nVorbisReader = null;
    }
}
