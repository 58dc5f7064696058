/*
 * Runs a Manager that makes one player per station, with the players streaming an mp3 fixture from
 * a local server. BuildWithPlayers sets up three stations and subscribes to each player's start
 * event, so `started` holds station names in the order playback began. The tests choose players
 * through Next, Previous, PlayAll and StopAll, advance the world with Steps or StepUntil, and
 * compare the returned player and `started` with the list order.
 */
using Tunewell.Station;
using Vantora.Engine.Core;
using Vantora.Radio.Model;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class ManagerPlayerTests : ManagerWorld
{
    private readonly StationServer server = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")] });
    private readonly List<string> started = [];

    public override void Dispose()
    {
        // The base resets the process-wide switches a test set (Config.DEBUG): it must run even when stopping fails.
        try
        {
            // Players are told to stop and given three steps to do so before the server they
            // stream from goes away.
            Manager.StopAll();
            Steps(3);
            server.Dispose();
        }
        finally
        {
            base.Dispose();
        }
    }

    /// <summary>A catalogue of three stations on the local server (distinct addresses by query), one player each.</summary>
    private void BuildWithPlayers()
    {
        // Both settings must be in place before Build, which creates the players.
        Manager.InstantiateRadioPlayers = true;
        Manager.RadioTemplate = PlayerTemplate;
        // The names stay as listed: the server's own name would replace them once a player connects.
        var stations = new[] { Station("A", url: server.Url + "?a"), Station("B", url: server.Url + "?b"), Station("C", url: server.Url + "?c") };
        foreach (var station in stations)
        {
            station.UpdateDataAtPlay = false;
        }

        Build(Source(stations));
        // Players exist only after Build, so the handlers are attached here; a station that starts
        // twice is listed twice.
        foreach (var player in Manager.Players)
        {
            player.OnPlaybackStart += s => started.Add(s.Name!);
        }
    }

    [Fact]
    public void Each_station_gets_a_player_under_the_manager()
    {
        Config.DEBUG = true;
        BuildWithPlayers();

        Assert.Equal(["A", "B", "C"], Manager.Players.Select(p => p.Station!.Name));
        Assert.All(Manager.Players, p => Assert.Same(Manager.transform, p.transform.parent));
        Assert.Same(Manager.Stations[1], Manager.Players[1].Station);
        // One line per player is expected, in list order and ending in the player's own text form.
        Assert.Equal(Manager.Players.Select(p => "Radio station found: " + p), Infos.Where(i => i.StartsWith("Radio station found: ", StringComparison.Ordinal)));
        Assert.Equal(["A", "B", "C"], Manager.PlayersByName().Select(p => p.Station!.Name));
        Assert.Equal(3, Manager.CountPlayers());
        // Only the number of distinct players is checked, so their order may differ from the list.
        Assert.Equal(3, Manager.GetPlayers(true).Distinct().Count());
    }

    [Fact]
    public void A_template_without_a_radio_player_makes_no_player()
    {
        Manager.InstantiateRadioPlayers = true;
        // The template's action adds nothing to the object, so the station is kept but neither a
        // player nor a child object may remain.
        Manager.RadioTemplate = new ObjectTemplate("Empty", _ => { });
        Build(Source(Station("A")));

        Assert.Single(Manager.Stations);
        Assert.Empty(Manager.Players);
        Assert.Empty(Manager.transform.Children);
    }

    [Fact]
    public void Next_stops_all_and_plays_after_a_delay_or_at_once_when_asked()
    {
        BuildWithPlayers();

        var first = Manager.Next();
        Assert.Same(Manager.Players[0], first);
        // Next returns the chosen player at once, but playback waits: nothing has started after 15
        // steps, and A has after 20.
        Assert.Empty(started);
        Steps(15);
        Assert.Empty(started);
        Steps(5);
        Assert.Equal(["A"], started);

        // With false as the last argument the player starts inside the call, so `started` is
        // checked without a step.
        var second = Manager.Next(false, null, false, false);
        Assert.Same(Manager.Players[1], second);
        Assert.Equal(["A", "B"], started);
        Assert.Same(Manager.Players[0], Manager.Previous(false, null, true, false));
        Assert.Equal(["A", "B", "A"], started);
    }

    [Fact]
    public void StopAll_with_reset_makes_the_next_player_the_second_one()
    {
        BuildWithPlayers();
        Manager.Next(false, null, false, false);
        Manager.Next(false, null, false, false);

        Manager.StopAll(true);
        Steps(3);

        // Two calls had moved the position to B. The reset puts it on the first player, so Next
        // moves on to index 1, while NextStation still begins at A.
        Assert.Same(Manager.Players[1], Manager.Next(false, null, false, false));
        Assert.Equal("A", Manager.NextStation()!.Name);
    }

    [Fact]
    public void PlayAll_plays_every_player_in_list_order()
    {
        BuildWithPlayers();

        Manager.PlayAll();

        Assert.Equal(["A", "B", "C"], started);
        StepUntil(() => Manager.isPlayback, "a connection");
        Manager.StopAll();
        StepUntil(() => !Manager.isPlayback, "all players to stop");
    }

    [Fact]
    public void Next_without_players_is_refused_even_after_an_earlier_choice()
    {
        BuildWithPlayers();
        Manager.Next(false, null, false, false);
        Manager.InstantiateRadioPlayers = false;
        // The rebuild leaves no players although a position was chosen earlier; that old position
        // must not be used on the empty list.
        Build(Source(Station("A")));

        Assert.Null(Manager.Next());
        Assert.Null(Manager.Previous());
        Assert.Equal(
            ["No 'Players' found. Can't play next radio station and returning null.", "No 'Players' found. Can't play previous radio station and returning null."],
            Warnings);
    }
}
