using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Tool;
using Xunit;

namespace Vantora.Radio.Tests.Tool;

public sealed class CapturePlaybackTests
{
    /// <summary>A player that says it plays while the test writes its capture stream by hand.</summary>
    private sealed class HandFedPlayer : RadioPlayer
    {
        public override bool isAudioPlaying => true;
    }

    [Fact]
    public void AReaderStartsWithABlockInHandAndPlaysSilenceNotOldSamplesPastTheLast()
    {
        Runtime.Reset();
        var player = new GameObject("Radio").AddComponent<HandFedPlayer>();
        player.Station = new RadioStation("Test Station", "http://127.0.0.1/", AudioFormat.MP3);
        var captured = new MemoryCacheStream(128 * 1024, 128 * 1024);
        player.DataStream = captured;
        var block = AudioClip.StreamBlockFrames * player.Station.Channels;
        var written = Enumerable.Range(1, 5 * block / 2).Select(i => i % 1000 / 1000f).ToArray();
        var playback = new CapturePlayback(null, _ => { });

        Write(captured, written.AsSpan(0, 3 * block / 2));
        playback.Follow(player, silenceSource: false);
        Assert.True(playback.stopped); // one block and a half: nothing in hand after the first pull

        Write(captured, written.AsSpan(3 * block / 2));
        playback.Follow(player, silenceSource: false);
        Assert.False(playback.stopped);

        var heard = new List<float>();
        var data = new float[block];
        for (var i = 0; i < 3; i++)
        {
            Array.Fill(data, 0.5f); // what the engine's buffer might hold; the reader must cover all of it
            playback.Read(player, data);
            heard.AddRange(data);
        }

        Assert.Equal([.. written.Select(PcmBlocks.Quantized), .. new float[block / 2]], heard);
    }

    [Fact]
    public void APlayerTurnedUpAgainWhileItsLoudspeakerPlaysIsSilencedAgainAtTheNextFrame()
    {
        Runtime.Reset();
        var holder = new GameObject("Radio");
        var source = holder.AddComponent<AudioSource>();
        var player = holder.AddComponent<HandFedPlayer>();
        player.Station = new RadioStation("Test Station", "http://127.0.0.1/", AudioFormat.MP3);
        var captured = new MemoryCacheStream(128 * 1024, 128 * 1024);
        player.DataStream = captured;
        Write(captured, new float[3 * AudioClip.StreamBlockFrames * player.Station.Channels]);
        var playback = new CapturePlayback(null, _ => { });
        playback.Follow(player, silenceSource: true);
        Assert.Equal(0f, source.volume);

        // What the audio panel does once to every source of the scene.
        source.volume = 1f;
        playback.Follow(player, silenceSource: true);

        Assert.Equal(0f, source.volume);
    }

    [Fact]
    public void AReaderOfAUsedRingPlaysZerosAfterItsSamplesAndALappedReaderGoesOnHalfARingBehind()
    {
        Runtime.Reset();
        var player = new GameObject("Radio").AddComponent<HandFedPlayer>();
        player.Station = new RadioStation("Test Station", "http://127.0.0.1/", AudioFormat.MP3);
        var block = AudioClip.StreamBlockFrames * player.Station.Channels;
        var captured = new MemoryCacheStream(2 * 4 * block, 2 * 4 * block);
        player.DataStream = captured;
        var written = Enumerable.Range(1, 25 * block / 2).Select(i => i % 1000 / 1000f).ToArray();
        var playback = new CapturePlayback(null, _ => { });

        // Four blocks fill the ring; the reader starts half a ring behind the writer.
        Write(captured, written.AsSpan(0, 4 * block));
        playback.Follow(player, silenceSource: false);
        Assert.False(playback.stopped);
        Write(captured, written.AsSpan(4 * block, block / 2));

        var heard = new List<float>();
        var data = new float[block];
        for (var i = 0; i < 4; i++)
        {
            Array.Fill(data, 0.5f);
            playback.Read(player, data);
            heard.AddRange(data);
        }

        // Ring indexes past the last sample still hold the first block's samples: none may play again.
        Assert.Equal([.. written.AsSpan(2 * block, 5 * block / 2).ToArray().Select(PcmBlocks.Quantized), .. new float[3 * block / 2]], heard);

        // The audio thread stalls while the writer laps the mark: a block of silence, then the newest half ring.
        Write(captured, written.AsSpan(9 * block / 2, 4 * block));
        Write(captured, written.AsSpan(17 * block / 2, 4 * block));
        heard.Clear();
        for (var i = 0; i < 3; i++)
        {
            Array.Fill(data, 0.5f);
            playback.Read(player, data);
            heard.AddRange(data);
        }

        Assert.Equal([.. new float[block], .. written.AsSpan(21 * block / 2, 2 * block).ToArray().Select(PcmBlocks.Quantized)], heard);
    }

    private static void Write(MemoryCacheStream captured, ReadOnlySpan<float> samples)
    {
        var bytes = new byte[2 * samples.Length];
        Pcm16.Write(samples, bytes);
        captured.Write(bytes, 0, bytes.Length);
    }
}
