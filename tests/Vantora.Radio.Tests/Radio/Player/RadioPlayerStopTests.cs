/*
 * Checks that playback ends promptly and completely, however it is stopped: by Stop, Restart,
 * disabling, deactivating or loss of focus. Two threads matter here. The reader thread must end on
 * its own soon after the stop, while events such as OnPlaybackEnd arrive only as the rig steps
 * frames, so tests join the first and step for the second. Two tests drive ReaderConnection
 * directly with a plain listener. The player's play and audio counters are static and shared by
 * all players, so they are compared with values read at the start of a test.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Tunewell.Station;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Connection;
using Xunit;
using static Vantora.Radio.Tests.Player.PlayerRig;

namespace Vantora.Radio.Tests.Player;

public sealed class RadioPlayerStopTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public RadioPlayerStopTests()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Lists the player's ends of the connections. On loopback the system's table holds both ends,
    /// but only the client's end has the server's port as its remote port.
    /// </summary>
    private static List<TcpConnectionInformation> OpenConnectionsTo(StationServer server) =>
        [.. IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpConnections()
            .Where(c => c.RemoteEndPoint.Port == server.Port && c.State == TcpState.Established)];

    /// <summary>
    /// Where in a playback the server falls silent; the test picks its server and its waiting
    /// condition from this.
    /// </summary>
    public enum StallPoint
    {
        BeforeHeaders,
        WhileBuffering,
        WhilePlaying
    }

    [Theory]
    [InlineData(StallPoint.BeforeHeaders)]
    [InlineData(StallPoint.WhileBuffering)]
    [InlineData(StallPoint.WhilePlaying)]
    public void StopEndsTheReaderAtOnceEvenWhenTheServerStalls(StallPoint stall)
    {
        // Started only for BeforeHeaders. It never accepts, yet the system completes the
        // connection into its backlog, so the player connects and then waits for an answer that
        // does not come.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture("sine440-44k-128.mp3")],
            StallAfterBytes = stall == StallPoint.WhilePlaying ? 100_000 : 10_000
        });
        string url;
        if (stall == StallPoint.BeforeHeaders)
        {
            // The port is known only once the listener has started, so the address is built after
            // it.
            silent.Start();
            url = "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/";
        }
        else
        {
            url = server.Url;
        }

        using var rig = new PlayerRig(new RadioStation("Stalling", url, AudioFormat.MP3));
        rig.Player.Play();
        // Each condition proves that the player got as far as the stall point: a connection is
        // waiting, some buffer progress was reported, or audio has started.
        Func<bool> reached = stall switch
        {
            StallPoint.BeforeHeaders => () => rig.Player.ReaderThread != null && silent.Pending(),
            StallPoint.WhileBuffering => () => rig.Named("OnBufferingProgressUpdate").Any(e => e.Value > 0f),
            _ => () => rig.Has("OnAudioStart")
        };
        Assert.True(rig.StepUntil(reached));
        // Gives the reader time to use up what has arrived and block on the silent server, which
        // is the state Stop has to break.
        rig.StepFor(0.2);
        // Kept before Stop, so that the join below waits for the very thread that was stalled.
        var reader = rig.Player.ReaderThread!;
        Assert.True(reader.IsAlive);

        rig.Player.Stop();
        // No frame is stepped between Stop and this join, so the reader has to end without help
        // from the player's frame routine.
        Assert.True(reader.Join(TimeSpan.FromSeconds(1)), "the reader still runs 1 s after Stop");

        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd")));
        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.False(rig.Player.isPlayback);
    }

    [Fact]
    public void AConnectionOpenedAfterAStopDoesNotReviveThePlayback()
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var rig = new PlayerRig(Station(server));

        // Stop follows in the same frame, while the connection may still be opening; one that
        // completes late must not bring the playback back.
        rig.Player.Play();
        rig.Player.Stop();
        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd")));
        Assert.True(rig.Player.ReaderThread!.Join(TimeSpan.FromSeconds(5)));

        // The player's side is closed by now; the server counts a closed connection only when
        // it next reads or writes, so its count is waited for.
        Assert.Empty(OpenConnectionsTo(server));
        Assert.True(rig.StepUntil(() => server.ActiveConnections == 0), "the server still counts a connection");
        Assert.False(rig.Player.isPlayback);
        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
    }

    [Fact]
    public async Task NoConnectionOpensOnceTheReaderConnectionIsAborted()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var endPoint = new DnsEndPoint("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        var connection = new ReaderConnection();
        // Aborted before any Open, so the call below must fail. ThrowsAny also accepts the derived
        // TaskCanceledException.
        connection.Abort();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => connection.Open(endPoint, CancellationToken.None).AsTask());
        // The listener was ready to take a connection, so an empty backlog shows that none was
        // attempted to the end.
        Assert.False(listener.Pending());
    }

    [Fact]
    public async Task AbortingTheReaderConnectionClosesTheSocketsItOpened()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var connection = new ReaderConnection();
        // Held open until the test ends, so the close seen by the server comes from Abort and not
        // from disposing this stream.
        await using var opened = await connection.Open(new DnsEndPoint("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port), CancellationToken.None);
        using var accepted = await listener.AcceptTcpClientAsync();

        connection.Abort();

        // The server's side reads the close.
        Assert.Equal(0, await accepted.GetStream().ReadAsync(new byte[1]).AsTask().WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void DisablingThePlayerStopsIt()
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var rig = new PlayerRig(Station(server));

        rig.PlayFor(0.2);
        rig.Player.enabled = false;
        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd")));

        // The last two milestones, in order: a disabled player still winds down its audio first
        // and then the playback.
        Assert.Equal(["OnAudioEnd", "OnPlaybackEnd"], rig.Milestones[^2..]);
        Assert.True(rig.Player.ReaderThread!.Join(TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public void DeactivatingTheObjectStopsTheReaderAndAbandonsTheRoutine()
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var rig = new PlayerRig(Station(server));

        rig.PlayFor(0.2);
        // Unlike disabling, deactivating ends the routine where it stands, so no closing events
        // follow. The count must stay the same while reader, flags, shared counters and audio
        // source are all cleared regardless.
        var eventsBefore = rig.Events.Count;
        rig.Object.SetActive(false);
        rig.StepFor(0.2);

        Assert.True(rig.Player.ReaderThread!.Join(TimeSpan.FromSeconds(1)));
        Assert.Equal(eventsBefore, rig.Events.Count);
        Assert.False(rig.Player.isPlayback);
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.False(BasePlayer.isAnyPlayback);
        Assert.False(BasePlayer.isAnyAudioPlaying);
        Assert.False(rig.Player.Source!.isPlaying);
    }

    [Fact]
    public void RestartStopsAndPlaysAgainAfterTheDelay()
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var rig = new PlayerRig(Station(server));

        rig.PlayFor(0.2);
        rig.Player.Restart(0.3f);
        // Read without stepping a frame: Restart ends the playback within the call, and only the
        // new start waits for the delay.
        Assert.False(rig.Player.isPlayback);
        Assert.True(rig.StepUntil(() => rig.Named("OnAudioStart").Count() == 2));

        // One request for the first playback and one for the second, so the restart opened the
        // stream exactly once.
        Assert.Equal(2, rig.Player.Station!.TotalDataRequests);
        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StopThenPlayInOneFrameLeavesTheNewPlaybackPlaying(bool audioStarted)
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var rig = new PlayerRig(Station(server));
        // The counters are static, so the test compares differences from these values instead of
        // fixed numbers.
        var (plays, audios) = (TestRadioPlayer.PlayCount, TestRadioPlayer.AudioCount);
        if (audioStarted)
        {
            rig.PlayFor(0.3);
        }
        else
        {
            rig.Player.Play();
            Assert.True(rig.StepUntil(() => rig.Has("OnBufferingProgressUpdate")));
        }

        rig.Player.Stop();
        rig.Player.Play();
        // Read after the second Play but before any frame is stepped, so it counts only the old
        // playback's start: 1 if audio had started, otherwise 0.
        var startsBefore = rig.Named("OnAudioStart").Count();

        // The old routine ends in the next frames; the new playback must not end with it.
        Assert.True(rig.StepUntil(() => rig.Named("OnAudioStart").Count() > startsBefore || rig.Named("OnPlaybackEnd").Count() > 1),
            string.Join(", ", rig.Milestones));
        // The result is not asserted here; if the new playback ended early, the checks below fail
        // with the milestones in the message.
        rig.StepUntil(() => rig.Player.PlayTime >= 0.5f || rig.Named("OnPlaybackEnd").Count() > 1);

        Assert.Single(rig.Named("OnPlaybackEnd"));
        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        Assert.True(rig.Player.isAudioPlaying, string.Join(", ", rig.Milestones));
        Assert.True(rig.Player.Source!.isPlaying);
        Assert.True(rig.Player.MaxLevel > 0f);
        // Exactly one above the starting values: the old playback has been taken off the counters
        // and the new one counted once. After the last Stop they must be back where they began.
        Assert.Equal((plays + 1, audios + 1), (TestRadioPlayer.PlayCount, TestRadioPlayer.AudioCount));

        rig.Player.Stop();
        Assert.True(rig.StepUntil(() => rig.Named("OnPlaybackEnd").Count() == 2));
        Assert.Equal((plays, audios), (TestRadioPlayer.PlayCount, TestRadioPlayer.AudioCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithFocusHandlingLosingTheFocusStopsAndRegainingItPlaysWhatWasPlaying(bool playing)
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var rig = new PlayerRig(Station(server), p => p.HandleFocus = true);
        // A static setting that outlives the test, so the finally block puts it back even when an
        // assertion fails.
        Application.runInBackground = false;
        try
        {
            if (playing)
            {
                rig.PlayFor(0.2);
            }

            Application.SetFocus(false);
            rig.StepFor(0.2);
            Assert.False(rig.Player.isPlayback);
            // A player that was idle has nothing to end, so losing the focus must raise no end
            // event for it.
            Assert.Equal(playing, rig.Has("OnPlaybackEnd"));

            Application.SetFocus(true);
            rig.StepFor(0.1);
            // Two starts are the first playback and the resumed one. Zero shows that regaining the
            // focus does not start a player that was not playing before.
            Assert.Equal(playing ? 2 : 0, rig.Named("OnPlaybackStart").Count());
        }
        finally
        {
            Application.runInBackground = true;
        }
    }

    [Fact]
    public void TheSharedCountersCountEveryPlayerAndNeverGoBelowZero()
    {
        using var server = Serve("sine440-44k-128.mp3");
        using var first = new PlayerRig(Station(server));
        using var second = new PlayerRig(Station(server));
        var (plays, audios) = (TestRadioPlayer.PlayCount, TestRadioPlayer.AudioCount);

        first.PlayFor(0.1);
        second.PlayFor(0.1);
        Assert.Equal((plays + 2, audios + 2), (TestRadioPlayer.PlayCount, TestRadioPlayer.AudioCount));
        first.StopAndWait();
        // The first player has stopped but the second still plays, so the shared flags must stay
        // true until the last one ends.
        Assert.True(BasePlayer.isAnyPlayback);
        Assert.True(BasePlayer.isAnyAudioPlaying);
        second.StopAndWait();

        Assert.Equal((plays, audios), (TestRadioPlayer.PlayCount, TestRadioPlayer.AudioCount));
        // Play time is booked on the station and is still there after the stop.
        Assert.True(first.Player.Station!.TotalPlayTime > 0f);
    }
}
