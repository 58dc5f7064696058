using Vantora.Engine.Audio;
using Vantora.Engine.Core;

namespace Tunewell.Bench.Audio;

/// <summary>An output that never runs by itself: the benchmark calls the mixer on its own thread.</summary>
internal sealed class BenchOutput(int sampleRate) : IAudioOutput
{
    public AudioMixer? mixer { get; private set; }

    public string name => "benchmark";

    public int sampleRate { get; } = sampleRate;

    public void Start(AudioMixer mixer) => this.mixer = mixer;

    public void Stop() => mixer = null;
}

/// <summary>Shared set-up: a fresh engine world whose mixer the benchmark drives, and cheap in-memory streams.</summary>
internal static class BenchAudio
{
    public const int OutputRate = 48000;

    /// <summary>Mixer passes in one second of output.</summary>
    public const int BlocksPerSecond = OutputRate / AudioMixer.BlockFrames;

    public static AudioMixer StartMixer()
    {
        Runtime.Reset();
        var output = new BenchOutput(OutputRate);
        AudioSystem.Start(output);
        return output.mixer!;
    }

    /// <summary>
    /// A playing source whose reader copies from a precomputed stereo sine table, so the
    /// benchmark measures the mixer and not a decoder.
    /// </summary>
    public static AudioSource PlayStream(int clipRate, int index, GameObject? holder = null)
    {
        var table = new float[clipRate * 2];
        var frequency = 220 + 5 * index; // a whole number of cycles in one second: the table loops cleanly
        for (var f = 0; f < clipRate; f++)
        {
            table[f * 2] = table[f * 2 + 1] = 0.01f * MathF.Sin(2 * MathF.PI * frequency * f / clipRate);
        }

        var at = 0;
        var clip = AudioClip.Create("stream " + index, int.MaxValue, 2, clipRate, true, data =>
        {
            for (var i = 0; i < data.Length;)
            {
                var run = Math.Min(data.Length - i, table.Length - at);
                Array.Copy(table, at, data, i, run);
                i += run;
                at = (at + run) % table.Length;
            }
        });
        var source = (holder ?? new GameObject("source " + index)).AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        return source;
    }

    public static void MixOneSecond(AudioMixer mixer, float[] block)
    {
        for (var i = 0; i < BlocksPerSecond; i++)
        {
            mixer.Mix(block);
        }
    }
}
