/*
 * Checks SimplePlayer from the outside: the values it shows without a player or manager, what it
 * forwards to the radio player, and how it reacts to enabling, filter changes and rebuilds. The
 * base class supplies the connected Catalogue, Radio and Manager, plus the Errors, Warnings and
 * Events lists that the tests read. Steps moves the simulated time on, and a test has to step
 * before it can see delayed work.
 */
using Vantora.Engine.Core;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class SimplePlayerSurfaceTests : SimplePlayerWorld
{
    /// <summary>
    /// A component added without its references logs one error on creation. The later calls on it
    /// add none, which the second Assert.Single(Errors) proves after Volume, Play, Stop and Next
    /// have run.
    /// </summary>
    [Fact]
    public void Without_a_manager_the_views_are_new_empty_lists_and_without_a_player_the_surface_has_its_defaults()
    {
        var lone = new GameObject("lone").AddComponent<SimplePlayer>();

        Assert.Equal("'Player' or 'Manager' are null!", Assert.Single(Errors));
        Assert.Empty(lone.Stations);
        // Two reads give two list objects, so a caller that changes one result does not affect the
        // next read.
        Assert.NotSame(lone.Stations, lone.Stations);
        Assert.Empty(lone.Players);
        Assert.Empty(lone.GetStations());
        Assert.Empty(lone.GetPlayers(true));
        Assert.Equal((0, 0, false), (lone.CountStations(), lone.CountPlayers(), lone.isReady));
        Assert.Null(lone.CurrentStation);
        Assert.Equal((Config.DEFAULT_CACHESTREAMSIZE, 1f, 1f, 0f, false), (lone.CurrentCacheStreamSize, lone.Volume, lone.Pitch, lone.StereoPan, lone.isMuted));
        Assert.Equal((AudioCodec.MP3_NLayer, 2, 44100, (long)Config.DEFAULT_BUFFERSIZE), (lone.Codec, lone.Channels, lone.SampleRate, lone.CurrentBufferSize));
        Assert.Equal((0f, 0f, 0f, 0f, 0L), (lone.PlayTime, lone.BufferProgress, lone.RecordPlayTime, lone.NextRecordDelay, lone.CurrentDownloadSpeed));
        Assert.Equal(string.Empty, lone.RecordInfo.Info);
        Assert.Null(lone.Source);

        lone.Volume = 0.5f;
        // With no player to hold it, the assigned station is dropped, and the property still reads
        // null below.
        lone.CurrentStation = new RadioStation();
        lone.Play();
        lone.Stop();
        lone.Next();
        Assert.Null(lone.CurrentStation);
        Assert.Single(Errors);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void The_surface_is_forwarded_to_the_radio_player()
    {
        var station = new RadioStation("A", "http://radio.test/a", AudioFormat.MP3);
        Catalogue.CurrentStation = station;
        Catalogue.Volume = 0.25f;
        Catalogue.isMuted = true;
        // The sign is dropped on the way to the radio player: -512 arrives as 512.
        Catalogue.CurrentCacheStreamSize = -512;

        Assert.Same(station, Radio.Station);
        Assert.Equal((0.25f, true, 512, 0f), (Radio.Volume, Radio.isMuted, Radio.CacheStreamSize, Radio.PlayTime));
        Catalogue.MuteOrUnMute();
        Assert.False(Radio.isMuted);
        Assert.Same(Radio.Source, Catalogue.Source);
    }

    [Fact]
    public void The_first_play_is_accepted_and_one_exactly_half_a_second_later_is_refused()
    {
        Catalogue.CurrentStation = new RadioStation("A", "http://127.0.0.1:1/", AudioFormat.MP3);
        Steps(3, 0.25f);

        Catalogue.Play();
        // Two steps of 0.25 s add up to 0.5 without rounding, so this call lands exactly on the
        // limit. It is refused, which makes the limit exclusive.
        Steps(2, 0.25f);
        Catalogue.Play();
        Assert.Equal(["'Play' called too fast - please slow down!"], Warnings.Where(w => w.StartsWith("'Play'", StringComparison.Ordinal)));
        // At 0.51 s after the accepted play the next one passes. The interval therefore runs from
        // the last accepted call; had the refused call restarted it, only 0.01 s would have gone
        // by and a second warning would follow.
        Steps(1, 0.01f);
        Catalogue.Play();
        Assert.Single(Warnings, w => w.StartsWith("'Play'", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_handler_is_subscribed_once_however_often_the_component_is_enabled()
    {
        var relayed = 0;
        var ready = 0;
        // With endless play off, the error raised below does not also set off a move to another
        // station.
        Catalogue.PlayEndless = false;
        Catalogue.OnErrorInfo += (_, _) => relayed++;
        Catalogue.OnProviderReady += () => ready++;

        // Were the handlers added on enabling but not removed on disabling, the first subscription
        // and these two cycles would give counts of 3.
        Catalogue.enabled = false;
        Catalogue.enabled = true;
        Catalogue.enabled = false;
        Catalogue.enabled = true;
        Radio.Play(); // no station: refused with one error
        Manager.Load();
        Assert.Equal((1, 1), (relayed, ready));

        Catalogue.enabled = false;
        Radio.Play();
        Manager.Load();
        Assert.Equal((1, 1), (relayed, ready));
    }

    [Fact]
    public void A_filter_change_selects_the_next_station_only_once_the_catalogue_is_ready()
    {
        var changes = 0;
        Catalogue.OnFilterChange += () => changes++;
        // The providers are assigned but not built yet, so the filter change below raises its
        // event and selects nothing.
        Manager.Providers = [Source(Station("A"), Station("Rock B"), Station("Rock C"))];
        Steps(1);

        Catalogue.Filter!.Name = "rock";
        Steps(1);
        Assert.Equal(1, changes);
        Assert.Null(Radio.Station);

        Build(Manager.Providers);
        Assert.Equal("Rock B", Radio.Station!.Name);
        // The match ignores case and looks inside the name: "a" fits "A" but neither "Rock B" nor
        // "Rock C". The station is selected without being played.
        Catalogue.Filter.Name = "a";
        Steps(1);
        Assert.Equal(2, changes);
        Assert.Equal("A", Radio.Station!.Name);
        Assert.False(Radio.isPlayback);
        Assert.Equal(["A"], Catalogue.Stations.Select(s => s.Name));
        // A fresh filter still counts all three stations, so the player's filter narrows its own
        // view and leaves the catalogue alone.
        Assert.Equal(3, Manager.CountStations(new RadioFilter()));
    }

    [Fact]
    public void Each_rebuild_plays_the_next_station_when_asked_to_play_on_start()
    {
        Catalogue.PlayOnStart = true;
        // Under endless play A's failure would itself move on to B, and B in the list would no
        // longer prove that the rebuild chose it.
        Catalogue.PlayEndless = false;
        var source = Source(Station("A", url: "http://127.0.0.1:1/a"), Station("B", url: "http://127.0.0.1:1/b"));
        var changes = new List<string>();
        Catalogue.OnStationChange += s => changes.Add(s!.Name!);

        Build(source);
        Steps(30);
        // A's address refuses the connection; its failure stops the catalogue player, and a
        // failure reported after the rebuild would drop the rebuild's start.
        StepRealUntil(() => Events.Contains("OnErrorInfo A"), "station A's failure");
        Steps(30);
        Build(source);
        Steps(30);

        // The second build goes on from A to B instead of starting over at the first station.
        Assert.Equal(["A", "B"], changes);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_negative_retry_count_is_stored_as_zero()
    {
        // Goes through the setting by its name, and the stored value is raised to the lower bound:
        // -2 becomes 0.
        Catalogue.EditSetting(nameof(SimplePlayer.Retries), -2);
        Assert.Equal(0, Catalogue.Retries);
#pragma warning disable CS0618 // the old names must still reach the settings until they are removed
        Catalogue.isRetryOnError = true;
        Catalogue.isPlayRandom = true;
        Catalogue.isPlayEndless = false;
#pragma warning restore CS0618
        Assert.Equal((true, true, false), (Catalogue.RetryOnError, Catalogue.PlayRandom, Catalogue.PlayEndless));
    }
}
