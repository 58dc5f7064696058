/*
 * Plays an MP3 fixture from a local station server through PlayerRig for a moment, stops it, and
 * then checks what was recorded: the order of events, the buffering progress, and the statistics
 * of the station and of the shared Context. The events are examined only after StopAndWait, when
 * the closing ones have arrived too.
 */
using Tunewell.Station;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;
using Xunit;
using static Vantora.Radio.Tests.Player.PlayerRig;

namespace Vantora.Radio.Tests.Player;

public sealed class RadioPlayerPlaybackTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public RadioPlayerPlaybackTests()
    {
        Runtime.Reset();
        // Makes the engine report a local network whatever the test machine is connected to.
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose() => log.Dispose();

    [Fact]
    public void AnMp3StationPlaysWithTheEventsInOrderAndCountsItsStatistics()
    {
        using var server = Serve("sine440-44k-128.mp3");
        var station = Station(server);
        using var rig = new PlayerRig(station);
        // The totals in Context are static and may already hold counts from other tests, so only
        // the growth since here is compared.
        var requestsBefore = Context.TotalDataRequests;
        var bytesBefore = Context.TotalDataSize;

        rig.PlayFor(1.5);
        Assert.True(rig.Player.isAudioPlaying);
        Assert.True(BasePlayer.isAnyPlayback);
        Assert.True(BasePlayer.isAnyAudioPlaying);
        rig.StopAndWait();

        var milestones = rig.Milestones;
        Assert.Equal(["OnPlaybackStart", "OnBufferingStart", "OnBufferingProgressUpdate"], milestones[..3]);
        // The number of progress updates varies, so the middle is located from OnAudioStart. At
        // index 7, for example, entries 5 to 7 must be the last update, the buffering end and the
        // audio start, and entries 3 and 4 further updates.
        var audioStart = milestones.IndexOf("OnAudioStart");
        Assert.Equal(["OnBufferingProgressUpdate", "OnBufferingEnd", "OnAudioStart"], milestones[(audioStart - 2)..(audioStart + 1)]);
        Assert.All(milestones[3..(audioStart - 2)], name => Assert.Equal("OnBufferingProgressUpdate", name));
        Assert.Equal(["OnAudioEnd", "OnPlaybackEnd"], milestones[^2..]);
        Assert.DoesNotContain("OnErrorInfo", milestones);

        var progress = rig.Named("OnBufferingProgressUpdate").Select(e => e.Value).ToList();
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // Equal to its own sorted copy, so progress never falls on its way from 0 to 1.
        Assert.Equal(progress.Order(), progress);

        // Each playing frame: play time, record play time, then the countdown or the record change.
        var firstFrame = rig.Events.SkipWhile(e => e.Name != "OnAudioPlayTimeUpdate").Take(3).Select(e => e.Name);
        Assert.Equal(["OnAudioPlayTimeUpdate", "OnRecordPlayTimeUpdate", "OnRecordChange"], firstFrame);

        Assert.Equal(44100, station.SampleRate);
        Assert.Equal(2, station.Channels);
        Assert.Equal(1, station.TotalDataRequests);
        // The sizes are in units of 1024 bytes: a buffer of 48 and a chunk of 32 would require at
        // least 81920 bytes.
        Assert.True(station.TotalDataSize >= (station.BufferSize + station.ChunkSize) * 1024);
        Assert.Equal(requestsBefore + 1, Context.TotalDataRequests);
        Assert.True(Context.TotalDataSize - bytesBefore >= station.TotalDataSize);
        // At least the 1.5 seconds asked for, with room above for the time until the stop takes
        // effect.
        Assert.InRange(station.TotalPlayTime, 1.5f, 3f);
        Assert.False(rig.Player.isPlayback);
        Assert.Empty(log.Texts(LogLevel.Error));
    }
}
