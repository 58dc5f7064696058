using Vantora.Engine.Audio;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming;
using Vantora.Radio.Streaming.Cache;

namespace Tunewell.Bench.Player;

/// <summary>A radio player whose PCM callback is fed from a stream of a local file, so a benchmark measures the feed and not the network.</summary>
public sealed class BenchRadioPlayer : RadioPlayer
{
    private string? file;
    private byte[]? written;

    /// <summary>The stream reader thread of the last playback.</summary>
    public Thread? ReaderThread => worker;

    /// <summary>
    /// Sets the player up as if it had just started playing <paramref name="stream"/>: a stream of
    /// it from a local file, played once its audio is ready. The capture stream is made once, so
    /// that what a benchmark allocates is the stream's and the feed's.
    /// </summary>
    public void PlayFromMemory(byte[] stream, AudioCodec codec, bool capture)
    {
        if (!ReferenceEquals(written, stream))
        {
            written = stream;
            file ??= Path.Combine(Path.GetTempPath(), "tunewell-bench-" + Environment.ProcessId + ".audio");
            File.WriteAllBytes(file, stream);
        }

        currentPlayback?.Dispose();
        var radio = new RadioStream(new Uri(file!).AbsoluteUri, new RadioStreamOptions { BufferSize = 32 * 1024, WithTitles = false });
        var run = new Playback(new RadioStation(), radio);
        currentPlayback = run;
        DataStream ??= new MemoryCacheStream(128 * 1024, 512 * 1024);
        radio.Start();
        SpinWait.SpinUntil(() => radio.State is not (RadioStreamState.Connecting or RadioStreamState.Buffering), TimeSpan.FromSeconds(10));
        this.codec = codec;
        CaptureDataStream = capture;
        Volatile.Write(ref stopped, false);
        run.Connected();
        run.BufferFilled();
    }

    /// <summary>One callback of the audio thread, once the stream's worker has audio for it; false at the end of the audio.</summary>
    public bool Feed(float[] data)
    {
        var radio = currentPlayback!.Stream;
        using var audioThread = AudioThread.Enter();
        while (true)
        {
            var before = radio.FramesRead;
            readPCMData(data);
            if (radio.FramesRead > before)
            {
                return true;
            }

            if (radio.State is RadioStreamState.Ended or RadioStreamState.Failed)
            {
                return false;
            }

            Thread.Yield();
        }
    }
}
