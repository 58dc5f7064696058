using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using Vantora.Engine.Audio;

namespace Tunewell.Bench.Audio;

/// <summary>
/// What one playing stream costs the mixer: one operation mixes one second of 48 kHz stereo
/// output from <see cref="Sources"/> streams at <see cref="ClipRate"/>; the "Per source" column
/// is the cost of one stream per second of audio. Allocated should read 0 B (nothing per block).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerSourceConfig))]
public class MixerBenchmarks
{
    private readonly float[] block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private AudioMixer mixer = null!;

    [Params(1, 16, 64)]
    public int Sources { get; set; }

    [Params(44100, 48000, 22050)]
    public int ClipRate { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        mixer = BenchAudio.StartMixer();
        for (var i = 0; i < Sources; i++)
        {
            BenchAudio.PlayStream(ClipRate, i);
        }

        BenchAudio.MixOneSecond(mixer, block); // warm-up: first reader calls, kernel tables
    }

    [Benchmark]
    public void MixOneSecond() => BenchAudio.MixOneSecond(mixer, block);

    private sealed class PerSourceConfig : ManualConfig
    {
        public PerSourceConfig()
        {
            AddColumn(new PerSourceColumn());
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }
}
