using BenchmarkDotNet.Attributes;
using NLayer;
using NVorbis;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Enum;

namespace Tunewell.Bench.Player;

/// <summary>
/// The player's PCM callback against the bare decoder on the same audio (10 s of a 128 kbit/s
/// MP3 and of an Ogg Vorbis file, decoded in callback blocks of 1024 stereo frames), from memory.
/// Time per operation shows the feed's cost around the decoder; allocated bytes per operation
/// divided by <see cref="Callbacks"/> are the allocations per callback (the decoders' own
/// included: compare with the bare rows).
/// </summary>
[MemoryDiagnoser]
public class PcmCallbackBenchmarks
{
    private readonly float[] block = new float[AudioClip.StreamBlockFrames * 2];
    private byte[] mp3 = [];
    private byte[] ogg = [];
    private BenchRadioPlayer player = null!;

    /// <summary>Callbacks per operation for 10 s at 44.1 kHz.</summary>
    public const int Callbacks = 441000 / AudioClip.StreamBlockFrames;

    [GlobalSetup]
    public void SetUp()
    {
        Runtime.Reset();
        Log.ConsoleEnabled = false;
        mp3 = File.ReadAllBytes(Fixtures.Path("sine440-44k-128.mp3"));
        ogg = File.ReadAllBytes(Fixtures.Path("sine440-44k.ogg"));
        player = new GameObject("bench").AddComponent<BenchRadioPlayer>();
    }

    [Benchmark(Baseline = true)]
    public int Mp3Bare()
    {
        using var decoder = new MpegFile(new MemoryStream(mp3, writable: false));
        var n = 0;
        while (decoder.ReadSamples(block, 0, block.Length) > 0)
        {
            n++;
        }

        return n;
    }

    [Benchmark]
    public int Mp3Callback() => FeedAll(mp3, AudioCodec.MP3_NLayer, capture: false);

    [Benchmark]
    public int Mp3CallbackCapturing() => FeedAll(mp3, AudioCodec.MP3_NLayer, capture: true);

    [Benchmark]
    public int OggBare()
    {
        using var decoder = new VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true);
        var n = 0;
        while (decoder.ReadSamples(block, 0, block.Length) > 0)
        {
            n++;
        }

        return n;
    }

    [Benchmark]
    public int OggCallback() => FeedAll(ogg, AudioCodec.OGG_NVorbis, capture: false);

    private int FeedAll(byte[] stream, AudioCodec codec, bool capture)
    {
        player.PlayFromMemory(stream, codec, capture);
        var n = 0;
        while (player.Feed(block))
        {
            n++;
        }

        return n;
    }
}
