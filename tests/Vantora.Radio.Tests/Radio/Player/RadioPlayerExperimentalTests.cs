/*
 * Tests the experimental player, which decodes on a thread of its own into a sample stream that
 * the audio callback empties. ProbedExperimentalPlayer opens up that thread, the two caches and
 * the delivered blocks; the test class plays from a local station server, steps frames by hand and
 * collects the player's events in order. The tests cover steady play, the change of songs,
 * stopping, and what the callback does when samples run short. Expected audio is put through the
 * same 16-bit rounding as the player's, so that samples can be compared exactly.
 */
using System.Diagnostics;
using NLayer;
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Tests.Tool;
using Xunit;

namespace Vantora.Radio.Tests.Experimental;

/// <summary>The experimental player with what the tests look at: its sample thread, sample stream and delivered blocks.</summary>
public sealed class ProbedExperimentalPlayer : RadioPlayerExperimental
{
    public PcmBlocks Delivered { get; } = new();

    public Thread? SampleThread => worker2;

    public MemoryCacheStream? SampleStream => sampleStream;

    /// <summary>The stream cache the decoder reads.</summary>
    public MemoryCacheStream? Cache => ms;

    /// <summary>Decoded bytes the callback has not taken yet.</summary>
    public long WaitingBytes
    {
        get
        {
            // The field is read once, as the player may replace or clear it between the null check
            // and the lock.
            var stream = sampleStream;
            if (stream == null)
            {
                return 0;
            }

            // Both the decoder's writes and the callback's reads move these values; under the
            // stream's lock the two belong to the same moment.
            lock (stream.SyncRoot)
            {
                return stream.Length - stream.Position;
            }
        }
    }

    /// <summary>Puts <paramref name="stream"/> where the callback reads the decoded samples.</summary>
    public void ReadSamplesFrom(MemoryCacheStream stream) => Volatile.Write(ref sampleStream, stream);

    protected override void readPCMData(float[] data)
    {
        // The base call fills data, so the block can only be recorded after it.
        base.readPCMData(data);
        Delivered.Add(data);
    }
}

public sealed class RadioPlayerExperimentalTests : IDisposable
{
    private static readonly string NL = Environment.NewLine;
    private readonly MemoryLogSink log = new();
    private readonly FrameClock frames = new();
    private readonly List<string> events = [];
    private readonly ProbedExperimentalPlayer player;

    public RadioPlayerExperimentalTests()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var radio = new GameObject("Radio");
        radio.AddComponent<AudioSource>();
        player = radio.AddComponent<ProbedExperimentalPlayer>();
        player.OnAudioStart += s => events.Add("OnAudioStart");
        player.OnAudioEnd += s => events.Add("OnAudioEnd");
        player.OnErrorInfo += (s, info) => events.Add("OnErrorInfo " + info);
        player.OnPlaybackEnd += s => events.Add("OnPlaybackEnd");
    }

    public void Dispose()
    {
        player.Stop();
        // Stop alone does not wait for the sample thread. Frames are stepped until it has ended,
        // for at most 5 s, so that it does not run on into the next test; the pattern also holds
        // when no thread was ever started.
        frames.StepUntil(() => player.SampleThread is not { IsAlive: true }, 5);
        log.Dispose();
    }

    [Fact]
    public void PlaysTheStationSilentUntilTheFirstBlockThenWithoutGapsAndDecodesOnlyAsFastAsItIsHeard()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")] });
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3);

        player.Play();
        Assert.True(frames.StepUntil(() => events.Contains("OnAudioStart")), string.Join(", ", events));
        var mostWaiting = 0L;
        // The waiting bytes are looked at on each step, because a single look at the end would
        // miss a decoder that ran far ahead in between.
        frames.StepFor(5, () => mostWaiting = Math.Max(mostWaiting, player.WaitingBytes));

        Assert.True(player.isAudioPlaying, string.Join(", ", events));
        Assert.Equal(AudioCodec.MP3_NLayer, player.Codec);
        var blocks = player.Delivered.Snapshot();
        Assert.True(PcmBlocks.IsSilent(blocks[0]), "the first call comes before the first decoded block");
        var firstSound = blocks.FindIndex(b => !PcmBlocks.IsSilent(b));
        Assert.True(firstSound > 0, "no audio was delivered");
        Assert.DoesNotContain(blocks.Skip(firstSound), PcmBlocks.IsSilent);

        // What is heard is the stream, in order and complete.
        var heard = blocks.Skip(firstSound).SelectMany(b => b).ToArray();
        // Leading zeros are dropped on both sides, so the comparison begins at the first real
        // sample wherever that lies in its block. Taking at most expected.Length - 1000 samples of
        // what was heard keeps the slice below within the expected array.
        var expected = DecodeQuantized(Fixtures.Path("sine440-44k-128.mp3")).SkipWhile(s => s == 0f).Take(heard.Length).ToArray();
        var heardFromFirstSample = heard.SkipWhile(s => s == 0f).Take(expected.Length - 1000).ToArray();
        Assert.True(heardFromFirstSample.Length > 3 * 88200, "less than 3 s heard: " + heardFromFirstSample.Length);
        Assert.Equal(expected[..heardFromFirstSample.Length], heardFromFirstSample);

        // Blocks of one second, each decoded when less than one is waiting: never more than two ahead.
        Assert.InRange(mostWaiting, 1, 2 * 2 * RadioPlayerExperimental.Samples);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData("song-a.ogg", "song-b.ogg", AudioFormat.OGG, 6.0)]
    [InlineData("song-a.opus", "song-b.opus", AudioFormat.OPUS, 3.0)]
    [InlineData("aac/song-ms-96.aac", "aac/sine-44k-128.aac", AudioFormat.AAC, 1.54)]
    public void AStationPlaysOnFromOneSongIntoTheNext(string first, string second, AudioFormat format, double songSeconds)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path(first), Fixtures.Path(second)] });
        player.Station = new RadioStation("Test Station", server.Url, format);

        player.Play();
        Assert.True(frames.StepUntil(() => events.Contains("OnAudioStart")), string.Join(", ", events));
        frames.StepFor(songSeconds + 2);

        Assert.True(player.isAudioPlaying, string.Join(", ", events));
        // Two seconds past the first song are stepped and half a second of that may be lost: for
        // the 1.54 s song, 3.54 s are stepped and more than 3.04 s must have played.
        Assert.True(player.PlayTime > songSeconds + 1.5, "played " + player.PlayTime + " s of two " + songSeconds + " s songs");
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void StopEndsTheSampleThreadWithin750MsAndDisposesTheSampleStream()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")] });
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3);
        player.Play();
        Assert.True(frames.StepUntil(() => events.Contains("OnAudioStart")), string.Join(", ", events));
        frames.StepFor(1.5);
        // The thread and the stream are kept here before Stop, so that they can be examined
        // afterwards whatever the player does with its own fields.
        var thread = player.SampleThread!;
        var stream = player.SampleStream!;
        Assert.True(thread.IsAlive);

        // The clock includes the call to Stop itself. The wait below allows 5 s, more than the
        // limit tested, so that a slow end is reported with its time.
        var clock = Stopwatch.StartNew();
        player.Stop();
        Assert.True(frames.StepUntil(() => !thread.IsAlive, 5));
        var stopTime = clock.Elapsed;

        Assert.True(stopTime < TimeSpan.FromMilliseconds(750), "the sample thread ended after " + stopTime);
        Assert.True(stream.Length > 0);
        Assert.Equal(0, stream.ReadAt(0, new byte[2], 0, 2)); // disposed: nothing to read any more
        Assert.True(frames.StepUntil(() => events.Contains("OnPlaybackEnd")));
        Assert.Equal(["OnAudioStart", "OnAudioEnd", "OnPlaybackEnd"], events);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ASampleThreadThatFallsBehindGivesSilenceAndThePlaybackGoesOn()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")] });
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3);
        player.Play();
        Assert.True(frames.StepUntil(() => events.Contains("OnAudioStart")), string.Join(", ", events));
        Assert.True(frames.StepUntil(() => player.WaitingBytes > 0));

        // Holding the stream cache holds the decoder (as a busy machine can) while the callback
        // takes every decoded sample.
        var cache = player.Cache!;
        int blocksAtRelease;
        // The frames are stepped by the thread that holds this lock, and a C# lock lets its owner
        // enter again, so frame code on this thread can still use the cache while the decoder's
        // thread waits.
        lock (cache.SyncRoot)
        {
            Assert.True(frames.StepUntil(() => player.WaitingBytes <= 0));
            frames.StepFor(0.5);
            // Counted before the lock is released, so that the sound looked for below lies behind
            // the forced silence.
            blocksAtRelease = player.Delivered.Snapshot().Count;
        }

        Assert.True(frames.StepUntil(() => player.Delivered.Snapshot().Skip(blocksAtRelease).Any(b => !PcmBlocks.IsSilent(b))),
            string.Join(", ", events));
        Assert.Equal(["OnAudioStart"], events);
        Assert.True(player.isAudioPlaying);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ASampleStreamThatEndsWithinABlockPlaysZerosAfterItsLastSample()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")] });
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3);
        player.Play();
        Assert.True(frames.StepUntil(() => events.Contains("OnAudioStart")), string.Join(", ", events));
        Assert.True(frames.StepUntil(() => player.Delivered.Snapshot().Any(b => !PcmBlocks.IsSilent(b))));

        // A used ring: every index has held older samples, and the samples not yet taken end within a block.
        var block = player.Delivered.Snapshot()[0].Length;
        // The first write fills the ring with 0.75, the position marks all of it as taken, and the
        // second write puts block / 4 samples of 0.25 over the oldest ones. With a block of 1024,
        // 256 samples wait and 768 are missing; if the callback did not clear the rest, older
        // samples could be heard there.
        using var used = new MemoryCacheStream(4 * block, 4 * block);
        used.Write(Pcm(0.75f, 2 * block), 0, 4 * block);
        used.Position = used.Length;
        used.Write(Pcm(0.25f, block / 4), 0, block / 2);
        var before = player.Delivered.Snapshot().Count;
        player.ReadSamplesFrom(used);
        Assert.True(frames.StepUntil(() => player.Delivered.Snapshot().Count > before + 4));

        var after = player.Delivered.Snapshot().Skip(before).ToList();
        float[] expected = [.. Enumerable.Repeat(PcmBlocks.Quantized(0.25f), block / 4), .. new float[block - block / 4]];
        // Blocks from the station may still be delivered around the swap, so the block is found by
        // its first sample and not by its place.
        var taken = after.Find(b => b[0] == expected[0]);
        Assert.NotNull(taken);
        Assert.Equal(expected, taken);
    }

    private static byte[] Pcm(float sample, int count)
    {
        var bytes = new byte[2 * count];
        Pcm16.Write(Enumerable.Repeat(sample, count).ToArray(), bytes);
        return bytes;
    }

    [Fact]
    public void AStalledStationRunsTheDecoderDryAndTheCallbackEndsThePlayback()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("sine440-44k-128.mp3")],
            BurstBytes = 16 * 1024,
            StallAfterBytes = 40 * 1024
        });
        // 40 KiB at 16000 bytes a second is about 2.6 s of audio, after which the connection stays
        // open but silent; the end of the playback is thus due well within the 15 s waited for.
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3) { BufferSize = 16, ChunkSize = 4 };

        player.Play();
        Assert.True(frames.StepUntil(() => events.Contains("OnPlaybackEnd"), 15), string.Join(", ", events));

        Assert.Contains(log.Texts(LogLevel.Info), text => text.EndsWith(" readSamples: No data!", StringComparison.Ordinal));
        var error = Assert.Single(events, e => e.StartsWith("OnErrorInfo", StringComparison.Ordinal));
        Assert.StartsWith("OnErrorInfo Tunewell Station" + NL + "No more data to read after ", error);
        // The whole list is compared, since the order matters: the audio ends first, then the
        // error is given, and the end of the playback comes last.
        Assert.Equal(["OnAudioStart", "OnAudioEnd", error, "OnPlaybackEnd"], events);
        Assert.False(player.SampleThread!.IsAlive);
    }

    /// <summary>The file's audio as the player decodes it (from behind the encoder's header frame), through 16 bits.</summary>
    private static float[] DecodeQuantized(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // The slice starts behind the header frame; for a length of 0 the whole file is decoded.
        using var mp3 = new MpegFile(new MemoryStream(bytes[Mp3InfoFrame.LengthAt(bytes)..]));
        var samples = new List<float>();
        var block = new float[4096];
        int n;
        while ((n = mp3.ReadSamples(block, 0, block.Length)) > 0)
        {
            samples.AddRange(block.Take(n).Select(PcmBlocks.Quantized));
        }

        return [.. samples];
    }
}
