/*
 * Switches capturing on in the middle of a playback and checks that the capture stream is an
 * unbroken run of the blocks the player delivered. The player keeps its own copy of each delivered
 * block, and the captured 16-bit samples are searched for in that copy. Real playback threads run
 * meanwhile, so the frame clock is stepped until each condition holds.
 */
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Tests.Tool;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Player;

/// <summary>The capture stream of a player that starts without capturing: written from when capturing is switched on.</summary>
public sealed class RadioPlayerCaptureTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly FrameClock frames = new();
    private readonly CapturingRadioPlayer player;

    public RadioPlayerCaptureTests()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var radio = new GameObject("Radio");
        radio.AddComponent<AudioSource>();
        player = radio.AddComponent<CapturingRadioPlayer>();
    }

    public void Dispose()
    {
        player.Stop();
        // Frames go on for a moment after Stop, before the log is disposed.
        frames.StepFor(0.1);
        log.Dispose();
    }

    [Fact]
    public void CapturingSwitchedOnWhilePlayingCapturesEveryBlockDeliveredFromThen()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3);
        player.Play();
        Assert.True(frames.StepUntil(() => player.isAudioPlaying));
        frames.StepFor(0.3);
        Assert.Equal(0, player.DataStream!.Length);

        // Blocks copied before the switch were not captured; one in flight may be either; the next one is.
        var before = player.Delivered.Snapshot().Count;
        player.CaptureDataStream = true;
        var after = player.Delivered.Snapshot().Count;
        Assert.True(frames.StepUntil(() => player.DataStream?.Length >= 64 * 1024));
        player.CaptureDataStream = false;
        var captured = player.DataStream!;
        // Each block goes into the copy after the capture: wait until the copy has every captured one.
        var capturedBlocks = (int)(captured.Length / 2 / (AudioClip.StreamBlockFrames * 2));
        Assert.True(frames.StepUntil(() => player.Delivered.Snapshot().Count > after + capturedBlocks + 2));

        var bytes = new byte[captured.Length];
        captured.ReadAt(0, bytes, 0, bytes.Length);
        var samples = Helper.ConvertByteArrayToFloatArray(bytes, bytes.Length);
        var blocks = player.Delivered.Snapshot();
        // The capture went through 16 bits, so the delivered floats are rounded the same way to
        // compare exactly.
        var played = blocks.SelectMany(b => b).Select(PcmBlocks.Quantized).ToArray();
        var blockLength = blocks[0].Length;
        // Only block boundaries are tried, as capturing takes whole blocks. A lost or doubled
        // block leaves no match, and more than one match would fail Assert.Single.
        var starts = Enumerable.Range(0, blocks.Count)
            .Where(b => (b * blockLength) + samples.Length <= played.Length && played.AsSpan(b * blockLength, samples.Length).SequenceEqual(samples))
            .ToList();
        Assert.InRange(Assert.Single(starts), before, after + 1);
        Assert.Empty(log.Texts(LogLevel.Error));
    }
}
