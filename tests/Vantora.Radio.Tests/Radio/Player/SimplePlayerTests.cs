/*
 * Plays short local stations through the catalogue player and compares the order of the recorded
 * events with what Play, Stop, Next, Previous and failures should cause. Play does not start the
 * radio at once: it leaves a delayed start pending, and a second call within half a second is
 * refused with a warning. StepFor lets a given time pass, while StepRealUntil waits for a
 * condition such as an entry in Events. Events, Warnings and Errors grow over a whole test, so a
 * wait for a repeated event has to count entries or clear the list first.
 */
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class SimplePlayerTests : SimplePlayerWorld
{
    /// <summary>
    /// Compared with the whole Warnings list in several tests, which proves at the same time that
    /// no other warning was logged.
    /// </summary>
    private const string TooFast = "'Play' called too fast - please slow down!";

    [Fact]
    public void Next_and_previous_play_the_catalogue_through_the_local_station()
    {
        Build(Source(LocalStation("A"), LocalStation("B", "song-b.mp3"), LocalStation("C")));
        // Building the catalogue already selects the first station, before anything is played.
        Assert.Equal("A", Radio.Station!.Name);

        // Each station plays a few seconds at most: the local station loops its file, and playback
        // currently ends where the file starts again. Calls keep the half second the rate guard asks.
        Catalogue.Play();
        StepRealUntil(() => Events.Contains("OnAudioStart A"), "station A");
        StepFor(0.5);
        Catalogue.Next();
        StepRealUntil(() => Events.Contains("OnAudioStart B"), "station B");
        StepFor(0.5);
        Catalogue.Previous();
        // Counts to 2 because the first start of A is still in the list; Contains would be true at
        // once and the test would not wait.
        StepRealUntil(() => Events.Count(e => e == "OnAudioStart A") == 2, "station A again");

        Assert.Equal(["OnStationChange A", "OnAudioStart A", "OnStationChange B", "OnAudioStart B", "OnStationChange A", "OnAudioStart A"], Events);
        Assert.True(Catalogue.isAudioPlaying);
        Assert.Same(Radio.Station, Catalogue.CurrentStation);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_second_play_within_half_a_second_is_refused_and_the_first_still_starts()
    {
        Build(Source(LocalStation("A")));

        Catalogue.Play();
        StepFor(0.1);
        Catalogue.Play();
        Assert.Equal([TooFast], Warnings);
        // The first call was accepted, but its start is still pending after 0.1 s. The refused
        // second call must neither cancel that start nor add another, hence the single start in
        // Events.
        Assert.False(Radio.isPlayback);
        StepRealUntil(() => Events.Contains("OnAudioStart A"), "station A");

        Assert.Equal(["OnStationChange A", "OnAudioStart A"], Events);
    }

    [Fact]
    public void A_stop_before_the_delayed_start_keeps_the_radio_silent()
    {
        Build(Source(LocalStation("A")));

        Catalogue.Play();
        StepFor(0.1);
        Catalogue.Stop();
        // A start that Stop had failed to cancel would run within this second and leave entries in
        // Events.
        StepFor(1);

        Assert.Empty(Events);
        Assert.False(Radio.isPlayback);
        Assert.False(Catalogue.isPlayback);
    }

    /// <summary>
    /// Next changes the selected station at once, but its own play falls inside the half second and
    /// is refused. The start left over from Play reads the station only when it runs, so it plays
    /// B, and A never shows up in the events.
    /// </summary>
    [Fact]
    public void Next_right_after_play_selects_the_next_station_which_the_pending_start_plays()
    {
        Build(Source(LocalStation("A"), LocalStation("B")));

        Catalogue.Play();
        StepFor(0.2);
        Catalogue.Next();
        Assert.Equal("B", Radio.Station!.Name);
        Assert.Equal([TooFast], Warnings);
        StepRealUntil(() => Events.Contains("OnAudioStart B"), "station B");

        Assert.Equal(["OnStationChange B", "OnAudioStart B"], Events);
    }

    /// <summary>
    /// The failing station sits between two good ones, so the station that follows shows the
    /// direction: after Next the failure leads on to C, after Previous it leads back to A.
    /// </summary>
    [Fact]
    public void A_station_that_fails_under_endless_play_moves_on_in_the_direction_of_travel()
    {
        Build(Source(LocalStation("A"), LocalStation("Drop", dropAfterBytes: 40_000), LocalStation("C")));
        Catalogue.Next();
        StepRealUntil(() => Events.Contains("OnAudioStart Drop"), "the failing station");

        StepRealUntil(() => Events.Contains("OnAudioStart C"), "the station after it");
        Assert.Equal(["OnStationChange Drop", "OnAudioStart Drop", "OnErrorInfo Drop", "OnStationChange C", "OnAudioStart C"], Events);

        // The first round left "OnAudioStart Drop" in the list, and the next wait for it would end
        // at once.
        Events.Clear();
        StepFor(0.5);
        Catalogue.Previous();
        StepRealUntil(() => Events.Contains("OnAudioStart Drop"), "the failing station again");
        StepRealUntil(() => Events.Contains("OnAudioStart A"), "the station before it");
        Assert.Equal(["OnStationChange Drop", "OnAudioStart Drop", "OnErrorInfo Drop", "OnStationChange A", "OnAudioStart A"], Events);
    }

    [Fact]
    public void Without_endless_play_a_failing_station_stops_the_catalogue_player_with_the_radio_players_text()
    {
        Catalogue.PlayEndless = false;
        Build(Source(LocalStation("Drop", dropAfterBytes: 40_000), LocalStation("B")));
        string? info = null;
        Catalogue.OnErrorInfo += (_, text) => info = text;

        Catalogue.Play();
        StepRealUntil(() => info != null, "the failure");
        // Leaves time for a move to B that must not happen: the events end with the failure and
        // Drop stays selected.
        StepFor(1);

        // The logged text is built from the same info the event handler received. Only errors with
        // this opening are compared, so other entries in Errors do not matter.
        Assert.Equal(["Could not start the station 'Drop'! Please try another station. " + NL + info], Errors.Where(e => e.StartsWith("Could not start", StringComparison.Ordinal)));
        Assert.Equal(["OnStationChange Drop", "OnAudioStart Drop", "OnErrorInfo Drop"], Events);
        Assert.Equal("Drop", Radio.Station!.Name);
    }

    /// <summary>
    /// A station of unknown format fails before it raises a station change or any audio. Endless
    /// play then selects B straight away, but its play comes within half a second of the first one
    /// and is refused. B is left selected and silent.
    /// </summary>
    [Fact]
    public void A_station_refused_at_once_moves_on_but_the_next_start_is_too_fast()
    {
        var unknown = LocalStation("Unknown");
        unknown.Format = AudioFormat.UNKNOWN;
        Build(Source(unknown, LocalStation("B")));

        Catalogue.Play();
        StepFor(1);

        Assert.Equal("B", Radio.Station!.Name);
        Assert.False(Radio.isPlayback);
        Assert.Equal(["OnErrorInfo Unknown", "OnStationChange B"], Events);
        Assert.Equal([TooFast], Warnings);
    }

    [Fact]
    public void Errors_while_audio_runs_restart_the_station_twice_then_give_up()
    {
        Catalogue.RetryOnError = true;
        Catalogue.PlayEndless = false;
        Build(Source(LocalStation("A")));
        Catalogue.Play();
        StepRealUntil(() => Events.Contains("OnAudioStart A"), "station A");

        // Each error while audio runs stops the station and schedules a restart, and the wait
        // grows with the number of the restart.
        for (var restart = 1; restart <= 2; restart++)
        {
            Radio.Play(); // refused while playing: an error while audio runs
            Assert.Equal("Error occurred -> Restarting station." + NL + Radio.Station + NL + "Station is already playing!", Warnings[^1]);
            Assert.False(Catalogue.isPlayback);
            var starts = Events.Count(e => e == "OnAudioStart A");
            // Stops 0.1 s short of the expected wait: after 0.2 s for the first restart and 0.5 s
            // for the second, the radio must still be silent.
            StepFor((0.3 * restart) - 0.1);
            Assert.False(Radio.isPlayback);
            StepRealUntil(() => Events.Count(e => e == "OnAudioStart A") == starts + 1, "restart " + restart);
        }

        // The third error in a row is the one that gives up. The three starts counted below are
        // the first play and the two restarts.
        Radio.Play();
        Assert.Equal("Restarting station failed more than 3 times - giving up!" + NL + Radio.Station + NL + "Station is already playing!", Errors[^1]);
        StepFor(1);
        Assert.False(Radio.isPlayback);
        Assert.Equal(3, Events.Count(e => e == "OnAudioStart A"));
    }

    /// <summary>
    /// Here the error comes from the stream itself, not from a refused call. The restart raises the
    /// station change again although the station is the same, and the error that ends a failed
    /// start is not logged.
    /// </summary>
    [Fact]
    public void A_station_that_drops_after_its_audio_started_is_restarted()
    {
        Catalogue.RetryOnError = true;
        Catalogue.PlayEndless = false;
        Radio.Reconnect = false;
        Build(Source(LocalStation("Drop", dropAfterBytes: 40_000)));

        Catalogue.Play();
        StepRealUntil(() => Events.Contains("OnErrorInfo Drop"), "the drop");
        Assert.Equal("Error occurred -> Restarting station." + NL + ErrorTexts[0], Warnings[^1]);
        StepRealUntil(() => Events.Count(e => e == "OnAudioStart Drop") == 2, "the restart");

        Assert.Equal(["OnStationChange Drop", "OnAudioStart Drop", "OnErrorInfo Drop", "OnStationChange Drop", "OnAudioStart Drop"], Events);
        Assert.DoesNotContain(Errors, e => e.StartsWith("Could not start", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_takes_the_managers_next_station_only_when_the_radio_has_none()
    {
        Build(Source(LocalStation("A"), LocalStation("B")));
        // A station with an empty address counts as none. Build had already handed out A, so Play
        // takes B from the manager.
        Radio.Station = new RadioStation("Empty", "", AudioFormat.MP3);

        Catalogue.Play();
        Assert.Equal("B", Radio.Station!.Name);
        StepRealUntil(() => Events.Contains("OnAudioStart B"), "station B");

        // This pause and the time B took to start together have to exceed the half second of the
        // rate guard. The radio now has a usable station, so Play starts B again instead of moving
        // on to A.
        StepFor(0.3);
        Catalogue.Play();
        StepRealUntil(() => Events.Count(e => e == "OnAudioStart B") == 2, "station B again");
    }
}
