using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Vantora.Engine.Audio;

namespace Tunewell.Bench.Audio;

/// <summary>
/// How many 44.1 kHz stereo streams one core resamples and mixes into 48 kHz output in real
/// time: one operation is one second of output. Below 1 s per operation the mix keeps up; the
/// "Real-time sources" column extrapolates the count that would take exactly one second.
/// The target is at least 200, with 0 B allocated.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10)]
[Config(typeof(CapacityConfig))]
public class MixerCapacityBenchmarks
{
    private readonly float[] block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private AudioMixer mixer = null!;

    [Params(200, 400, 800)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        mixer = BenchAudio.StartMixer();
        for (var i = 0; i < Sources; i++)
        {
            BenchAudio.PlayStream(44100, i);
        }

        BenchAudio.MixOneSecond(mixer, block);
    }

    [Benchmark]
    public void MixOneSecond() => BenchAudio.MixOneSecond(mixer, block);

    private sealed class CapacityConfig : ManualConfig
    {
        public CapacityConfig()
        {
            AddColumn(new RealTimeSourcesColumn());
        }
    }
}
