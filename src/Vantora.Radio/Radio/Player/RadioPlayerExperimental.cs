using System.Diagnostics;
using System.Runtime.CompilerServices;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>
/// A <see cref="RadioPlayer"/> that decodes on a thread of its own: the sample thread decodes the
/// stream in blocks of <see cref="Samples"/> samples into a sample stream of 16-bit PCM, and the
/// audio callback only copies ready samples from there. Settings, events, <see cref="RadioPlayer.Play"/>
/// and the playback routine are those of the radio player.
/// </summary>
/// <remarks>
/// Threads of one playback: the stream reader writes the stream cache; the sample thread (one per
/// reader run, from the reader's start until its loop ends) reads the cache through the decoder and
/// writes the sample stream; the audio callback reads the sample stream. Each stream has its own lock.
/// The sample thread decodes the next block only when less than one block is waiting, so decoding
/// follows what is heard and never runs ahead into the part of the cache the network has not
/// filled yet. The playback routine ends the sample thread and waits for it before it disposes the
/// decoders, so no decoder is used after it has been disposed.
/// </remarks>
public class RadioPlayerExperimental : RadioPlayer
{
    /// <summary>Samples (floats) decoded per block: one second of stereo audio at 44,100 Hz.</summary>
    public const int Samples = 88200;

    /// <summary>Milliseconds of pause after each look at the sample stream.</summary>
    public const int SampleSleep = 750;

    private const int SAMPLE_STREAM_SIZE = 2 * 1024 * 1024;
    private const int SAMPLE_STREAM_MAX_SIZE = 16 * 1024 * 1024;
    private const int BUFFER_WAIT_MS = 20;

    // The pause is slept in slices so that an abort ends the thread at once.
    private const int ABORT_CHECK_MS = 10;

    // A block takes milliseconds to decode; a thread that is not back by then is stuck.
    private static readonly TimeSpan SampleThreadEndTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The decoded samples as 16-bit little-endian bytes; made by the sample thread, read by the audio callback.</summary>
    protected MemoryCacheStream? sampleStream;

    /// <summary>The sample thread of the current or last reader run.</summary>
    protected Thread? worker2;

    // The abort flag of the sample thread in worker2, shared with the reader run that started it.
    private StrongBox<bool>? worker2Abort;

    // Set by the audio callback: the clip plays, so the decoder is set up and the cache in place.
    private bool audioRequested;

    // Set by the sample thread when its decoder's last read found no data. A sample stream that
    // runs dry before that only means the sample thread is late (a busy machine): the callback
    // then plays silence instead of ending the playback.
    private bool decoderDry;

    // Audio thread only.
    private byte[] pcmBytes = [];

    /// <summary>The stream reader (on its thread) with a sample thread beside it for as long as it reads.</summary>
    protected override void readStream(ref RadioStation station, ref bool playback, ref MemoryCacheStream? ms, ref bool error,
        ref string? errorMessage, ref RecordInfo nextRecordInfo, ref float nextRecordDelay)
    {
        var abort = StartSampleThread(station, ms);
        try
        {
            base.readStream(ref station, ref playback, ref ms, ref error, ref errorMessage, ref nextRecordInfo, ref nextRecordDelay);
        }
        finally
        {
            EndSampleThread(abort, ms);
        }
    }

    /// <summary>The plain reader (on its thread) with a sample thread beside it for as long as it reads.</summary>
    protected override void readStreamLegacy(ref RadioStation station, ref bool playback, ref MemoryCacheStream? ms, ref bool error,
        ref string? errorMessage)
    {
        var abort = StartSampleThread(station, ms);
        try
        {
            base.readStreamLegacy(ref station, ref playback, ref ms, ref error, ref errorMessage);
        }
        finally
        {
            EndSampleThread(abort, ms);
        }
    }

    /// <summary>
    /// The sample loop, on the sample thread: makes the sample stream, waits until the audio plays,
    /// then until <paramref name="worker2Abort"/> is set decodes a block whenever less than one
    /// block is waiting and pauses <see cref="SampleSleep"/> ms; disposes the sample stream at the end.
    /// </summary>
    protected void readSamples(ref MemoryCacheStream? sampleStream, ref bool worker2Abort)
    {
        var stream = new MemoryCacheStream(SAMPLE_STREAM_SIZE, SAMPLE_STREAM_MAX_SIZE);
        Volatile.Write(ref sampleStream, stream);
        try
        {
            while (!(bufferAvailable && Volatile.Read(ref audioRequested)) && !Volatile.Read(ref worker2Abort))
            {
                Thread.Sleep(BUFFER_WAIT_MS);
            }

            var block = new float[Samples];
            var bytes = new byte[2 * Samples];
            while (!Volatile.Read(ref worker2Abort))
            {
                if (WaitingBytes(stream) < bytes.Length)
                {
                    DecodeBlock(stream, block, bytes);
                }

                Pause(ref worker2Abort);
            }
        }
        catch (Exception ex)
        {
            // Nothing may leave the thread; the audio callback runs dry and ends the playback.
            Log.Error(Station + Environment.NewLine + "Could not decode the stream!" + Environment.NewLine + ex, this);
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>
    /// The PCM callback on the audio thread: copies decoded samples while playing (silence until
    /// the sample stream holds more than one call's worth), ends the playback when the sample
    /// stream has run dry after the decoder did (silence while only the sample thread is behind),
    /// and captures what it delivers. Allocates nothing but its byte buffer when the call size
    /// changes and the capture's buffer and ring memory at the first capture.
    /// </summary>
    protected override void readPCMData(float[] data)
    {
        try
        {
            Volatile.Write(ref audioRequested, true);
            var samples = Volatile.Read(ref sampleStream);
            var count = 2 * data.Length;
            if (playback && !Volatile.Read(ref stopped) && bufferAvailable &&
                samples != null && samples.Length > count)
            {
                if (pcmBytes.Length != count)
                {
                    pcmBytes = new byte[count];
                }

                var read = samples.Read(pcmBytes, 0, count) / 2;
                if (read < 1)
                {
                    Array.Clear(data);
                    if (Volatile.Read(ref decoderDry))
                    {
                        logNoMoreData();
                    }
                }
                else
                {
                    for (var i = 0; i < read; i++)
                    {
                        data[i] = Helper.bytesToFloat(pcmBytes[2 * i], pcmBytes[(2 * i) + 1]);
                    }

                    Array.Clear(data, read, data.Length - read);
                }
            }
            else
            {
                Array.Clear(data);
            }

            Capture(currentPlayback, data);
        }
        catch (Exception ex)
        {
            Array.Clear(data);
            logDataError(ex);
        }
    }

    /// <summary>
    /// Ends the sample thread and waits for it (it is back within one block's decoding) before the
    /// decoders go. Main thread, at the end of the playback routine.
    /// </summary>
    private protected override void DisposeDecoders(Playback run)
    {
        var thread = Volatile.Read(ref worker2);
        var abort = Volatile.Read(ref worker2Abort);
        if (abort != null)
        {
            // The reader may still be blocked in a read of a silent server; the decoders end now.
            Volatile.Write(ref abort.Value, true);
        }

        if (thread != null && !thread.Join(SampleThreadEndTimeout))
        {
            // Better an undisposed decoder for the garbage collector than one pulled from under the thread.
            Log.Error(Station + Environment.NewLine + "The sample thread did not end; its decoder is left to the garbage collector.", this);
            return;
        }

        base.DisposeDecoders(run);
    }

    /// <summary>
    /// Starts the sample thread of the reader of the playback whose cache is <paramref name="cache"/>;
    /// null when that reader runs one already (a reader handing over to the legacy reader) or the
    /// cache is no playback's of this player.
    /// </summary>
    private StrongBox<bool>? StartSampleThread(RadioStation station, MemoryCacheStream? cache)
    {
        var run = PlaybackOf(cache);
        if (run == null || run.SampleThreadAbort != null)
        {
            return null;
        }

        // The last playback's sample stream is disposed: the callback must not take it for this one's.
        Volatile.Write(ref sampleStream, null);
        Volatile.Write(ref audioRequested, false);
        Volatile.Write(ref decoderDry, false);
        var abort = new StrongBox<bool>(false);
        var thread = new Thread(() => readSamples(ref sampleStream, ref abort.Value))
        {
            IsBackground = true,
            Name = "Sample reader " + station.Name
        };
        Volatile.Write(ref worker2Abort, abort);
        Volatile.Write(ref worker2, thread);
        run.SampleThreadAbort = abort;
        thread.Start();
        return abort;
    }

    /// <summary>Sets the abort flag of a sample thread started by <see cref="StartSampleThread"/>; the reader's loop has ended.</summary>
    private void EndSampleThread(StrongBox<bool>? abort, MemoryCacheStream? cache)
    {
        if (abort == null)
        {
            return;
        }

        Volatile.Write(ref abort.Value, true);
        if (PlaybackOf(cache) is { } run)
        {
            run.SampleThreadAbort = null;
        }
    }

    private static long WaitingBytes(MemoryCacheStream stream)
    {
        lock (stream.SyncRoot)
        {
            return stream.Length - stream.Position;
        }
    }

    /// <summary>
    /// Decodes one block with the playback's decoder and appends it to <paramref name="stream"/>. A
    /// read that ends a song short of a block is followed by more, so that every look adds a full
    /// block while there is audio: a short block would not last until the next look.
    /// </summary>
    private void DecodeBlock(MemoryCacheStream stream, float[] block, byte[] bytes)
    {
        for (var decoded = 0; decoded < block.Length;)
        {
            var n = ReadBlock(block, firstRead: decoded == 0);
            Volatile.Write(ref decoderDry, n < 1);
            if (n < 1)
            {
                return;
            }

            // Into the thread's own buffer: a block is too big to allocate each time.
            Vantora.Engine.Audio.Pcm16.Write(block.AsSpan(0, n), bytes);

            stream.Write(bytes, 0, 2 * n);
            decoded += n;
        }
    }

    /// <summary>Decodes up to a block into <paramref name="block"/>; 0 without a decoder or without data.</summary>
    private int ReadBlock(float[] block, bool firstRead)
    {
        var mp3 = nLayerReader;
        var ogg = nVorbisReader;
        if (Codec == AudioCodec.MP3_NLayer && mp3 != null)
        {
            var n = ReadMp3Samples(block);
            if (n < 1 && firstRead)
            {
                Log.Info(DateTime.Now + " readSamples: No data!", this);
            }

            return n;
        }

        // Across song boundaries: each song of an Ogg radio stream is a stream of its own.
        return Codec == AudioCodec.OGG_NVorbis && ogg != null ? ReadOggSamples(block) : ReadDecodedSamples(block);
    }

    private static void Pause(ref bool abort)
    {
        var end = Stopwatch.GetTimestamp() + (SampleSleep * Stopwatch.Frequency / 1000);
        while (!Volatile.Read(ref abort) && Stopwatch.GetTimestamp() < end)
        {
            Thread.Sleep(ABORT_CHECK_MS);
        }
    }
}
