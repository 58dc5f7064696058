/*
 * Plays a local HLS station through the player, first when all goes well and then with faults the
 * server is told to produce. A test starts the server with Hls, hands its station to a PlayerRig
 * and steps the rig until a condition holds or a limit runs out; then it reads the recorded events
 * and the player's own state. The constructor resets the shared engine state first, so that a test
 * does not start from what an earlier one left there.
 */
using Tunewell.Station;
using Tunewell.Station.Hls;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;
using static Vantora.Radio.Tests.Player.PlayerRig;

namespace Vantora.Radio.Tests.Player;

/// <summary>The player on the local HLS station: live playlists and segments instead of one stream.</summary>
public sealed class RadioPlayerHlsTests
{
    // A 1.5 s song then a 6 s one in half-second segments: the second comes from reloads of the live playlist.
    private static readonly string[] Songs = ["aac/sine-44k-128.aac", "station/song-a-64.aac"];
    /// <summary>
    /// Paired with Songs by index, so a title seen in an event tells which song the player has
    /// reached.
    /// </summary>
    private static readonly string[] Titles = ["Tunewell - Sine 440", "Artist A - Song A"];

    public RadioPlayerHlsTests()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Theory]
    [InlineData(HlsContainer.PackedAudio)]
    [InlineData(HlsContainer.TransportStream)]
    public void An_hls_station_plays_changes_to_the_next_songs_title_and_stops(HlsContainer container)
    {
        using var server = Hls(new HlsStationOptions { Container = container });
        // Listed as MP3, as an address typed in is: the segments' bytes say AAC.
        using var rig = new PlayerRig(Station(server));

        rig.Player.Play();

        Assert.True(rig.StepUntil(() => rig.Player.isAudioPlaying, 20), "no audio: " + string.Join(", ", rig.Milestones));
        Assert.True(rig.StepUntil(() => rig.Named("OnRecordChange").Any(e => e.Text == Titles[1]), 20),
            "no second title: " + string.Join(", ", rig.Named("OnRecordChange").Select(e => e.Text)));
        Assert.Equal(Titles[0], rig.Named("OnRecordChange").First().Text);
        Assert.True(rig.Player.MaxLevel > 0.05f, "only silence was heard");

        rig.Player.Stop();

        // The pattern holds for a finished thread and for a null one, so a reader already let go
        // counts as stopped too.
        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd") && rig.Player.ReaderThread is not { IsAlive: true }, 5), "the reader did not stop");
        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        Assert.Equal(PlayerFailure.None, rig.Player.ErrorKind);
    }

    /// <summary>
    /// The first column picks the server's fault in the test's switch. A name without its own arm
    /// there falls to the frozen playlist.
    /// </summary>
    public static TheoryData<string, string, PlayerFailure> Failures => new()
    {
        { "encrypted", "The station's HLS stream is encrypted (EXT-X-KEY METHOD=AES-128), which cannot be played.", PlayerFailure.NotAudio },
        { "first segment failing", "Segment 0 of the station's stream failed 3 times (HTTP 500).", PlayerFailure.Lost },
        { "playlist stalled while it plays", "The station's playlist stopped updating: no new segment for 3 seconds.", PlayerFailure.Lost },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_hls_failure_reaches_the_players_error_with_its_reason(string fault, string reason, PlayerFailure kind)
    {
        using var server = Hls(fault switch
        {
            "encrypted" => new HlsStationOptions { Encrypted = true },
            "first segment failing" => new HlsStationOptions { SegmentErrorStatus = 500 },
            _ => new HlsStationOptions { FreezePlaylistAfter = TimeSpan.FromSeconds(2) },
        });
        using var rig = new PlayerRig(Station(server));

        rig.Player.Play();

        Assert.True(rig.StepUntil(() => rig.Has("OnPlaybackEnd"), 20), fault + ": still waiting: " + string.Join(", ", rig.Milestones));
        // The event's text may carry more around the reason, while ErrorReason must be the reason
        // alone.
        Assert.Contains(reason, rig.Named("OnErrorInfo").Single().Text);
        Assert.Equal(reason, rig.Player.ErrorReason);
        Assert.Equal(kind, rig.Player.ErrorKind);
    }

    /// <summary>
    /// Takes just four options from its argument and fixes the others, so a segment length or
    /// window set by a caller is dropped. Three segments of 0.5 s list 1.5 s of audio at a time,
    /// too little to hold the 6 s song at once.
    /// </summary>
    private static StationServer Hls(HlsStationOptions hls) => StationServer.Start(new StationOptions
    {
        Files = [.. Songs.Select(Fixture)],
        Titles = Titles,
        Hls = new HlsStationOptions
        {
            SegmentSeconds = 0.5,
            WindowSegments = 3,
            Container = hls.Container,
            FreezePlaylistAfter = hls.FreezePlaylistAfter,
            SegmentErrorStatus = hls.SegmentErrorStatus,
            Encrypted = hls.Encrypted,
        },
    });
}
