/*
 * Measures what one audio filter costs by mixing one second of a single stream. BenchmarkDotNet
 * runs Setup for each Filter value, which starts a fresh engine world, and then calls MixOneSecond
 * repeatedly on the same mixer and block. The stream plays on between operations, and the None row
 * is the cost to subtract from the others.
 */
using BenchmarkDotNet.Attributes;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;

namespace Tunewell.Bench.Audio;

/// <summary>One 44.1 kHz stream with one filter: one operation mixes one second of output.</summary>
[MemoryDiagnoser]
public class FilterBenchmarks
{
    private readonly float[] block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private AudioMixer mixer = null!;

    public enum Kind
    {
        None,
        LowPass,
        HighPass,
        Echo,
        Distortion,
        Chorus,
        Reverb,
    }

    [Params(Kind.None, Kind.LowPass, Kind.HighPass, Kind.Echo, Kind.Distortion, Kind.Chorus, Kind.Reverb)]
    public Kind Filter { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        mixer = BenchAudio.StartMixer();
        var holder = new GameObject("filtered");
        switch (Filter)
        {
            case Kind.LowPass: holder.AddComponent<AudioLowPassFilter>(); break;
            case Kind.HighPass: holder.AddComponent<AudioHighPassFilter>(); break;
            case Kind.Echo: holder.AddComponent<AudioEchoFilter>(); break;
            case Kind.Distortion: holder.AddComponent<AudioDistortionFilter>(); break;
            case Kind.Chorus: holder.AddComponent<AudioChorusFilter>(); break;
            case Kind.Reverb: holder.AddComponent<AudioReverbFilter>().reverbPreset = AudioReverbPreset.Concerthall; break;
        }

        // Passing the holder puts the source on the same object as the filter.
        BenchAudio.PlayStream(44100, 0, holder);
        // One second mixed here keeps first-call work out of the measured operations.
        BenchAudio.MixOneSecond(mixer, block);
    }

    [Benchmark]
    public void MixOneSecond() => BenchAudio.MixOneSecond(mixer, block);
}
