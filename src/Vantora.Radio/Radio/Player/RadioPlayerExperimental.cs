using System.Diagnostics;
using System.Runtime.CompilerServices;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>
/// A <see cref="RadioPlayer"/> that reads its stream on a thread of its own: the sample thread
/// takes the playback's <see cref="Vantora.Radio.Streaming.RadioStream"/> in blocks of
/// <see cref="Samples"/> samples into a sample stream of 16-bit PCM, and the audio callback only
/// copies ready samples from there. Settings, events, <see cref="RadioPlayer.Play"/> and the
/// playback routine are those of the radio player.
/// </summary>
/// <remarks>
/// Threads of one playback: the stream's reader writes the stream cache and its worker decodes;
/// the sample thread (one per reader run, from the reader's start until its loop ends) reads the
/// stream and writes the sample stream; the audio callback reads the sample stream. Each stream has
/// its own lock. The sample thread takes the next block only when less than one block is waiting,
/// so it follows what is heard. The playback routine ends the sample thread and waits for it
/// before the stream goes.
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

    // A block takes at most a second of the stream's own pace; a thread that is not back by then is stuck.
    private static readonly TimeSpan SampleThreadEndTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The decoded samples as 16-bit little-endian bytes; made by the sample thread, read by the audio callback.</summary>
    protected MemoryCacheStream? sampleStream;

    /// <summary>The sample thread of the current or last reader run.</summary>
    protected Thread? worker2;

    // The abort flag of the sample thread in worker2, shared with the reader run that started it.
    private StrongBox<bool>? worker2Abort;

    // Set by the audio callback: the clip plays, so the decoder is set up and the cache in place.
    private bool audioRequested;

    // Set by the sample thread when the stream had no audio for its last block (it ended, failed or
    // ran dry and buffers again). A sample stream that runs dry before that only means the sample
    // thread is late (a busy machine): the callback then plays silence instead of ending the playback.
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
    /// then until <paramref name="worker2Abort"/> is set takes a block of the playback's stream
    /// whenever less than one block is waiting and pauses <see cref="SampleSleep"/> ms; disposes the
    /// sample stream at the end.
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

            var radio = currentPlayback?.Stream;
            var block = new float[Samples];
            var bytes = new byte[2 * Samples];
            while (!Volatile.Read(ref worker2Abort) && radio != null)
            {
                if (WaitingBytes(stream) < bytes.Length)
                {
                    TakeBlock(radio, stream, block, bytes, ref worker2Abort);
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
    /// stream has run dry after the stream did (silence while only the sample thread is behind),
    /// and captures what it delivers. Allocates nothing but its byte buffer when the call size
    /// changes and the capture's buffer and ring memory at the first capture.
    /// </summary>
    protected override void readPCMData(float[] data)
    {
        ThreadCheck.Audio(nameof(readPCMData), this);
        try
        {
            Volatile.Write(ref audioRequested, true);
            var samples = Volatile.Read(ref sampleStream);
            var count = 2 * data.Length;
            // Once the stream ran dry the sample stream plays out and then ends the playback, while the
            // stream itself buffers again.
            if (playback && !Volatile.Read(ref stopped) && (bufferAvailable || Volatile.Read(ref decoderDry)) &&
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
    /// Ends the sample thread and waits for it (it is back within a pause's slice) before the
    /// stream goes. Main thread, at the end of the playback routine.
    /// </summary>
    private protected override void EndReading(Playback run)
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
            Log.Error(Station + Environment.NewLine + "The sample thread did not end; it reads silence from the stopped stream until it does.", this);
        }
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
    /// Takes one block of <paramref name="radio"/> and appends it to <paramref name="stream"/>. The
    /// stream's ring holds less than a block, so it is read as its worker fills it, until the block
    /// is full, the stream has ended or runs dry (buffers again), or the abort: every look adds a
    /// full block while there is audio.
    /// </summary>
    private void TakeBlock(Vantora.Radio.Streaming.RadioStream radio, MemoryCacheStream stream, float[] block, byte[] bytes, ref bool abort)
    {
        var channels = Math.Max(1, radio.Channels);
        var taken = 0;
        while (taken < block.Length && !Volatile.Read(ref abort))
        {
            var before = radio.FramesRead;
            var part = block.AsSpan(taken, Math.Min(block.Length - taken, 4096 * channels));
            radio.Read(part);
            var n = (int)(radio.FramesRead - before) * channels;
            if (n > 0)
            {
                taken += n;
                continue;
            }

            if (radio.State is Vantora.Radio.Streaming.RadioStreamState.Ended or Vantora.Radio.Streaming.RadioStreamState.Failed
                or Vantora.Radio.Streaming.RadioStreamState.Buffering)
            {
                break;
            }

            Thread.Sleep(ABORT_CHECK_MS);
        }

        Volatile.Write(ref decoderDry, taken < 1);
        if (taken < 1)
        {
            if (Codec == AudioCodec.MP3_NLayer)
            {
                Log.Info(DateTime.Now + " readSamples: No data!", this);
            }

            return;
        }

        // Into the thread's own buffer: a block is too big to allocate each time.
        Vantora.Engine.Audio.Pcm16.Write(block.AsSpan(0, taken), bytes);
        stream.Write(bytes, 0, 2 * taken);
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
