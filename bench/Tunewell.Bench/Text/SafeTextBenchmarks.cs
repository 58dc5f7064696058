/*
 * Measures text cleaning, sample conversion and list-line splitting on inputs prepared beforehand,
 * so that the timings and allocation figures leave out the cost of building them. Each benchmark
 * returns its result, which keeps the work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Vantora.Engine.Audio;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;

namespace Tunewell.Bench.Text;

/// <summary>What the guards against hostile input cost where they run often: titles, 16-bit samples, list lines.</summary>
[MemoryDiagnoser]
public class SafeTextBenchmarks
{
    private const string CleanTitle = "StreamTitle='Motörhead - Ace Of Spades';StreamUrl='http://radio.test/';";
    /// <summary>
    /// Holds an escape sequence, a bell and a line break, where the clean title has no control
    /// characters.
    /// </summary>
    private const string DirtyTitle = "StreamTitle='\u001b[2JMotörhead\u0007 - Ace Of Spades\r\nOnPlaybackEnd';";
    private readonly float[] block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private readonly byte[] pcm = new byte[AudioMixer.BlockFrames * AudioMixer.Channels * 2];
    private readonly string line = new RadioStation("Rock;Pop \\ Radio", "http://radio.test/a;b", AudioFormat.MP3) { Genres = "rock;pop" }.ToTextLine(false);

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(16);
        for (var i = 0; i < block.Length; i++)
        {
            // Samples run from -1.5 up to 1.5, so about a third lie outside -1 to 1; the fixed
            // seed repeats them in each run.
            block[i] = (float)(random.NextDouble() * 3 - 1.5);
        }
    }

    [Benchmark]
    public string CleanATitleThatNeedsNothing() => SafeText.Clean(CleanTitle);

    [Benchmark]
    public string CleanAHostileTitle() => SafeText.Clean(DirtyTitle);

    [Benchmark]
    public byte[] ConvertOneMixerBlockTo16Bit()
    {
        Pcm16.Write(block, pcm);
        return pcm;
    }

    [Benchmark]
    public List<string> SplitAnEscapedListLine() => RadioStation.SplitTextLine(line);
}
