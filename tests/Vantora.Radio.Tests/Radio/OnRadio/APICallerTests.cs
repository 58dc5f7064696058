/*
 * Runs APICaller in a small scene and follows its chain: a playlist search, a station lookup for
 * the first song found, then playback of the stream the lookup returned. The web service is played
 * by the fixture's Server, which hands out queued answers in request order, and the audio comes
 * from a local StationServer. Each test queues its answers first, then activates Scene, which
 * starts the caller, and steps the runtime until the outcome can be seen.
 */
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.OnRadio;
using Xunit;

namespace Vantora.Radio.Tests.OnRadio;

public sealed class APICallerTests : ServiceFixture
{
    /// <summary>
    /// A real HTTP stream for the player. The path starts at the test output directory, so the
    /// working directory does not matter.
    /// </summary>
    private readonly StationServer station = StationServer.Start(new StationOptions
    {
        Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "sine440-44k-128.mp3")]
    });

    private readonly RadioPlayer player;
    private readonly PlaylistService songs;
    private readonly StationService lookup;
    private readonly APICaller caller;

    public APICallerTests()
    {
        // Static state shared with other tests: it makes the network count as reachable whatever
        // the machine has, and Dispose must set it back to null.
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

        // Built inactive, so the wiring is set before the caller is enabled, as a scene does it.
        var scene = new GameObject("Search and play");
        scene.SetActive(false);
        scene.AddComponent<AudioSource>();
        player = scene.AddComponent<RadioPlayer>();
        // An address that differs from the local stream, so a test can tell whether the caller
        // replaced the station.
        player.Station = new RadioStation("Found", "http://127.0.0.1:1/none", AudioFormat.MP3);
        songs = scene.AddComponent<PlaylistService>();
        lookup = scene.AddComponent<StationService>();
        caller = scene.AddComponent<APICaller>();
        (caller.Player, caller.RecordService, caller.StationService) = (player, songs, lookup);
        Scene = scene;
    }

    private GameObject Scene { get; }

    public override void Dispose()
    {
        // The order matters: the player is stopped and stepped to rest while the server it reads
        // from and the runtime are still there, and the base fixture goes last.
        player.Stop();
        StepUntil(() => !player.isPlayback);
        station.Dispose();
        Application.reachabilityOverride = null;
        base.Dispose();
    }

    [Fact]
    public void The_stream_found_by_the_station_lookup_plays_on_the_player_once()
    {
        // The first answer serves the search and the second the lookup. The spaces around the
        // address must be gone by the time the player gets it.
        Server.Answer(Answers.PlaylistOfThree);
        Server.Answer("<stations><url>  " + station.Url + " </url><encoding>MP3</encoding><callsign>WXYZ</callsign></stations>");

        Scene.SetActive(true);
        StepUntil(() => player.isAudioPlaying, 20);

        Assert.Equal(station.Url, player.Station!.Url);
        Assert.Equal("1001", lookup.StationId);
        Assert.Equal("/api/uberstationurlxml.php?station_id=1001&partner_token=" + Token, Server.Targets[1]);
        Assert.Equal(1, station.ConnectionsAccepted);

        // Nothing restarts it: the caller plays at most once.
        player.Stop();
        StepUntil(() => !player.isPlayback);
        // One more step gives an unwanted restart the chance to show.
        Runtime.Step(0.1f);
        Assert.False(player.isPlayback);
        Assert.Equal(2, Server.Targets.Count);
        AssertTokenNeverLogged();
    }

    [Fact]
    public void A_search_without_songs_warns_and_looks_nothing_up()
    {
        Server.Answer("<playlist></playlist>");
        // Services complete even when a query fails, so a count of zero shows that no lookup was
        // begun at all.
        var lookups = 0;
        lookup.OnQueryComplete += () => lookups++;

        Scene.SetActive(true);
        StepUntil(() => Log.Texts(LogLevel.Warning).Contains("No songs found!"));
        Runtime.Step(0.1f);

        Assert.Single(Server.Targets);
        Assert.Equal(0, lookups);
        Assert.False(player.isPlayback);
    }

    [Theory]
    [InlineData("<stations><callsign>WXYZ</callsign></stations>")]
    [InlineData("<stations><url>file:///etc/passwd</url></stations>")]
    public void A_station_without_a_web_stream_address_is_not_played(string answer)
    {
        // The search succeeds in both rows; only the lookup's answer is unusable, once without an
        // address and once with a file address.
        Server.Answer(Answers.PlaylistOfOne);
        Server.Answer(answer);

        Scene.SetActive(true);
        StepUntil(() => Log.Texts(LogLevel.Warning).Any(t => t.StartsWith("The station has no web stream address: Stations {", StringComparison.Ordinal)));
        Runtime.Step(0.1f);

        Assert.False(player.isPlayback);
        // The station set in the constructor is still in place, so a refused address does not
        // overwrite it.
        Assert.Equal("http://127.0.0.1:1/none", player.Station!.Url);
        Assert.Single(Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_disabled_caller_no_longer_follows_the_services()
    {
        Server.Answer("<playlist></playlist>");
        Scene.SetActive(true);
        StepUntil(() => Log.Texts(LogLevel.Warning).Contains("No songs found!"));

        // Disabled only after the first search has been dealt with, so what follows shows the
        // effect of disabling alone.
        caller.enabled = false;
        Server.Answer(Answers.PlaylistOfOne);
        QueryAndWait(songs);
        Runtime.Step(0.1f);

        // The service itself still works and stores its song, but no station id is passed on, and
        // both requests counted below are searches.
        Assert.Single(songs.Records);
        Assert.Null(lookup.StationId);
        Assert.Equal(2, Server.Targets.Count);
        Assert.Single(Log.Texts(LogLevel.Warning));
    }
}
