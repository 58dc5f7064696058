using BenchmarkDotNet.Attributes;
using Vantora.Engine.Audio;

namespace Tunewell.Bench.Audio;

/// <summary>
/// One second of 44.1 kHz stereo into a WAV file, in mixer blocks of 512 frames: written on the
/// calling thread as the tap and the recorder used to (`Direct`), and queued for the writer thread
/// (`Queued`, until the writer thread has written it). Both write to a null stream, so they measure
/// the code and not the disk (a file would also grow past any size the run allows).
/// </summary>
[MemoryDiagnoser]
public class WavWriterBenchmarks
{
    private const int Rate = 44100;

    private readonly float[] block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private readonly byte[] pcm = new byte[AudioMixer.BlockFrames * AudioMixer.Channels * 2];
    private Stream direct = null!;
    private WavFileWriter queued = null!;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < block.Length; i++)
        {
            block[i] = 0.25f * MathF.Sin(i * 0.01f);
        }

        direct = Stream.Null;
        queued = new WavFileWriter("bench.wav", Rate, 2, 0, Stream.Null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        queued.Close();
    }

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        for (var written = 0; written < Rate; written += AudioMixer.BlockFrames)
        {
            Pcm16.Write(block, pcm);
            direct.Write(pcm);
        }
    }

    [Benchmark]
    public void Queued()
    {
        // A WAV file holds at most 4 GiB, which the run passes: go on in a fresh writer well before.
        if (queued.dataBytes > 1L << 30)
        {
            queued.Close();
            queued = new WavFileWriter("bench.wav", Rate, 2, 0, Stream.Null);
        }

        for (var written = 0; written < Rate; written += AudioMixer.BlockFrames)
        {
            if (!queued.Write(block))
            {
                throw new InvalidOperationException("The writer stopped: " + queued.failure);
            }
        }

        while (queued.unwrittenBytes > 0)
        {
            Thread.SpinWait(100);
        }
    }
}
