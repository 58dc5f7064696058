/*
 * Checks how Manager merges the stations of its sources into one catalogue and then filters,
 * sorts, caches, walks and saves it. Manager, the source and station makers and the captured log
 * lists come from ManagerWorld. A build runs over simulated frames, which Steps and StepUntil
 * advance, while Build takes the sources and leaves a catalogue ready to read. The manager starts
 * with a filter that drops stations excluding their own codec, so some tests set Filter to null to
 * see the whole catalogue.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tunewell.Tests.Shared;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class ManagerTests : ManagerWorld
{
    [Fact]
    public void Without_sources_the_catalogue_is_ready_in_the_first_step_of_the_build()
    {
        var raised = 0;
        // The handler must be attached before Load: with no sources the event is raised inside
        // that call, and no frame is stepped before the count is read.
        Manager.OnProviderReady += () => raised++;

        Manager.Load();

        Assert.Equal(1, raised);
        Assert.True(Manager.isReady);
        Assert.Empty(Manager.Stations);
        Assert.Null(Manager.NextStation());
        Assert.Equal(["No 'Stations' found: returning null."], Warnings);
    }

    /// <summary>
    /// The first source gives A and B. The text list adds C and repeats the address of A, and the
    /// playlist's first item repeats B, so the catalogue is A, B, C with one warning per repeat.
    /// File2 (/d) shows up nowhere, as the directory entry yields just the first playlist item. The
    /// null slot is skipped.
    /// </summary>
    [Fact]
    public void Three_sources_merge_in_slot_order_and_report_repeated_addresses()
    {
        using var server = new ListServer();
        server.Serve("sbin/tunein-station.pls", "[playlist]\nFile1=http://radio.test/b\nTitle1=B from the directory\nFile2=http://radio.test/d\n");
        RadioEntryShoutcast.TuneInURL = server.BaseUrl + "sbin/tunein-station.pls?id=";
        var first = Source(Station("A"), Station("B"));
        var resource = NewSource<RadioProviderResource>();
        resource.Entries.Add(new RadioEntryResource
        {
            Resource = new TextAsset("List", Encoding.UTF8.GetBytes("C;http://radio.test/c;stream;mp3\nA again;http://radio.test/a;stream;mp3"))
        });
        var directory = NewSource<RadioProviderShoutcast>();
        directory.Entries.Add(new RadioEntryShoutcast { ShoutcastID = "7" });
        // Taken before the build to show that the list is refilled in place, so a reference held
        // by a caller stays current.
        var merged = Manager.Stations;
        Config.DEBUG = true;

        Manager.Providers = [first, null, resource, directory];
        Steps(1);
        Assert.False(Manager.isReady);
        Build(first, null, resource, directory);

        Assert.Same(merged, Manager.Stations);
        Assert.Equal(["A", "B", "C"], Manager.Stations.Select(s => s.Name));
        Assert.Same(first.Stations[0], Manager.Stations[0]);
        Assert.Same(first.Stations[1], Manager.Stations[1]);
        Assert.Equal(["Station already added: '" + resource.Stations[1] + "'", "Station already added: '" + directory.Stations[0] + "'"], Warnings);
        Assert.Equal("onProviderReady", Infos[^1]);
        // GetStations(true) returns a random order, so both sides are sorted by address before the
        // comparison.
        Assert.Equal(Manager.Stations.Order(Comparer<RadioStation>.Create((a, b) => string.CompareOrdinal(a.Url, b.Url))),
            Manager.GetStations(true).Order(Comparer<RadioStation>.Create((a, b) => string.CompareOrdinal(a.Url, b.Url))));
    }

    [Fact]
    public void The_build_starts_a_tenth_of_a_second_after_start_and_empties_the_lists_until_all_sources_are_ready()
    {
        var source = Source(Station("A"));
        Manager.Providers = [source];
        Manager.LoadOnStart = true;
        var raised = 0;
        Manager.OnProviderReady += () => raised++;

        Steps(5);
        Assert.Equal(0, raised);
        Steps(3);
        StepUntil(() => raised == 1, "the first build");
        Assert.Single(Manager.Stations);

        // The slow source's server takes its request and answers nothing until the test lets it
        // fail: a refused address could fail before Load on a busy machine.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // Start must run before the port is read, because that is when port 0 becomes a real one.
        // Connections then queue unaccepted, which keeps the slow source waiting.
        silent.Start();
        var slow = NewSource<RadioProviderURL>("slow");
        slow.Entries.Add(new RadioEntryURL { URL = "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/list.txt", DataFormat = DataFormatURL.Text });
        Steps(1);
        Manager.Providers = [source, slow];
        Manager.Load();
        Assert.Empty(Manager.Stations);
        // Breaks the waiting request. A failed source still counts as finished, so the rebuild
        // completes with A alone, and until then the list stayed empty.
        silent.Stop();
        StepUntil(() => raised == 2, "the rebuild");
        Assert.Single(Manager.Stations);
    }

    [Fact]
    public void The_default_manager_filter_drops_stations_that_exclude_their_own_codec()
    {
        var excluded = Station("Excluded", format: AudioFormat.OGG);
        excluded.ExcludedCodec = AudioCodec.OGG_NVorbis;
        Build(Source(Station("A"), excluded));

        Assert.Equal(["A"], Manager.GetStations().Select(s => s.Name));
        Assert.Equal(1, Manager.CountStations());
        // Terms are split at the blank and one hit is enough: 'a' finds A and 'e' finds Excluded.
        // With the codec switch off both pass.
        Assert.Equal(2, Manager.GetStations(filter: new RadioFilter { Name = "a e" , ExcludeUnsupportedCodecs = false}).Count);

        Manager.Filter = null;
        Assert.Equal(2, Manager.CountStations());
        Assert.NotSame(Manager.Stations, Manager.GetStations());
    }

    [Fact]
    public void Navigation_wraps_around_in_both_directions()
    {
        Build(Source(Station("A"), Station("B"), Station("C")));

        Assert.Equal(["A", "B", "C", "A"], Enumerable.Range(0, 4).Select(_ => Manager.NextStation()!.Name));
        Assert.Equal("C", Manager.PreviousStation()!.Name);
    }

    [Fact]
    public void Previous_from_a_fresh_manager_starts_at_the_end_and_an_index_outside_the_list_gives_the_first()
    {
        Build(Source(Station("A"), Station("B"), Station("C")));

        Assert.Equal(["C", "B"], new[] { Manager.PreviousStation()!.Name!, Manager.PreviousStation()!.Name! });
        // Index 7 is outside the three stations and falls back to A, which also moves the
        // position. Had it stayed on B from the call before, NextStation would give C.
        Assert.Equal("A", Manager.StationByIndex(false, 7)!.Name);
        Assert.Equal("B", Manager.NextStation()!.Name);
        Assert.Equal("C", Manager.StationByIndex(false, 2)!.Name);
        Assert.Contains(Manager.StationByIndex(true)!, Manager.Stations);
        Assert.Null(Manager.StationByIndex(false, 0, new RadioFilter { Name = "nothing like it" }));
    }

    [Fact]
    public void Sorted_views_sort_stably_by_their_key_then_by_name()
    {
        // A and C tie on bitrate and rating and are built in the order C, A, so the expected lists
        // show that ties go by name. That tie order stays ascending when the key descends: bitrate
        // 128 gives A, C in both directions.
        var a = Station("A", bitrate: 128, home: "http://b.test", rating: 2);
        var b = Station("B", bitrate: 64, home: null, rating: 5);
        var c = Station("C", bitrate: 128, home: "http://a.test", rating: 2);
        var a2 = Station("a", bitrate: 32, url: "http://radio.test/a2", format: AudioFormat.OGG);
        Manager.Filter = null;
        Build(Source(c, a, b, a2));

        Assert.Equal([a, c, b, a2], Manager.StationsByBitrate(true));
        Assert.Equal([a2, b, a, c], Manager.StationsByBitrate());
        Assert.Equal([a2, b, c, a], Manager.StationsByStation());
        Assert.Equal([a, b, c, a2], Manager.StationsByFormat());
        Assert.Equal([a2, a, b, c], Manager.StationsByFormat(true));
        Assert.Equal([b, a, c, a2], Manager.StationsByRating(true));
        Assert.Equal([c, b, a, a2], Manager.StationsByName(true));
        Assert.Equal(["http://radio.test/a", "http://radio.test/a2", "http://radio.test/b", "http://radio.test/c"], Manager.StationsByURL().Select(s => s.Url));
    }

    [Fact]
    public void Names_sort_by_the_cultures_collation_with_absent_names_first()
    {
        Manager.Filter = null;
        var stations = new[] { "Zebra", "apple", "Äpfel", null, "éclair", "Apple" }
            .Select((name, i) => new RadioStation { Name = name, Url = "http://radio.test/" + i }).ToArray();
        Build(Source(stations));

        var collated = stations.Select(s => s.Name).Order(StringComparer.CurrentCulture).ToList();
        Assert.Equal(collated, Manager.StationsByName().Select(s => s.Name));
        // Called as a static method because collated.Reverse() would bind to List's own Reverse,
        // which reorders in place and returns nothing.
        Assert.Equal(Enumerable.Reverse(collated), Manager.StationsByName(true).Select(s => s.Name));
        // Guards the collation itself: an ordinal sort would start null, "Apple", "Zebra" and end
        // with "éclair", so these two lines would fail.
        Assert.Equal([null, "Äpfel", "apple"], collated[..3]);
        Assert.Equal("Zebra", collated[^1]);
    }

    [Fact]
    public void A_repeated_view_is_the_same_list_object_and_survives_a_rebuild_until_the_caches_are_cleared()
    {
        Manager.Filter = null;
        var source = Source(Station("B"), Station("A"));
        Build(source);
        var byName = Manager.StationsByName();
        Assert.Same(byName, Manager.StationsByName());

        source.Stations.Add(Station("C"));
        Build(source);
        Assert.Same(byName, Manager.StationsByName());
        Assert.Equal(2, byName.Count);

        // Called for its side effect: a filter not yet cached clears the sorted views. The list
        // handed out earlier is emptied in place, so a caller who keeps a view loses its contents.
        Manager.GetStations(filter: new RadioFilter { Name = "a" });
        Assert.Empty(byName);
        Assert.Equal(["A", "B", "C"], Manager.StationsByName().Select(s => s.Name));
    }

    [Fact]
    public void Cache_use_is_logged_under_the_developer_switch()
    {
        Build(Source(Station("A"), Station("B")));
        CatalogueDebug.isEnabled = true;

        Manager.StationsByName();
        Manager.StationsByName();
        Manager.StationsByRating(true);
        // A random fetch also drops the sorted views, which is why the next StationsByName is
        // logged as not cached while its filtered stations still are.
        Manager.GetStations(true);
        Manager.StationsByName();
        Manager.GetPlayers();
        Manager.Filter = new RadioFilter { ExcludeUnsupportedCodecs = false };
        Manager.StationsByName();
        Manager.StationsByName();
        Manager.PlayersByGenres(true);

        Assert.Equal(
        [
            "StationsByName with filter ASC: NOT cached!", "filterStations: NOT Cached!",
            "StationsByName with filter ASC: CACHED!",
            "StationsByRating with filter DESC: NOT cached!", "filterStations: CACHED!",
            "filterStations RND: NOT Cached!",
            "StationsByName with filter ASC: NOT cached!", "filterStations: CACHED!",
            "filterPlayers: NOT Cached!",
            "StationsByName without filter ASC: NOT cached!", "filterStations: No filtering!",
            "StationsByName without filter ASC: CACHED!",
            "PlayersByGenres without filter DESC: NOT cached!", "filterPlayers: No filtering!"
        ], Infos);
    }

    [Fact]
    public void A_filter_differing_only_in_the_codec_switch_is_not_served_from_the_cache()
    {
        var excluded = Station("Excluded", format: AudioFormat.OGG);
        excluded.ExcludedCodec = AudioCodec.OGG_NVorbis;
        Build(Source(Station("A"), excluded));
        var filter = new RadioFilter { Name = "a e" };

        Assert.Single(Manager.StationsByName(false, filter));
        // The same filter object is changed in place. RadioFilter equality ignores this switch, so
        // a cache that kept the reference or relied on Equals alone would return the old single
        // station.
        filter.ExcludeUnsupportedCodecs = false;
        Assert.Equal(2, Manager.StationsByName(false, filter).Count);
        Assert.Equal(2, Manager.CountStations(filter));
    }

    [Fact]
    public void A_filter_change_is_signalled_in_the_next_frame()
    {
        var changes = 0;
        Manager.OnFilterChange += () => changes++;
        // The first step signals nothing. Four changes follow: a term edited in place, the codec
        // switch, null, and a new filter. The second step after null adds no signal, so the total
        // is 4.
        Steps(1);
        Assert.Equal(0, changes);

        Manager.Filter!.Name = "rock";
        Steps(1);
        Manager.Filter.ExcludeUnsupportedCodecs = false;
        Steps(1);
        Manager.Filter = null;
        Steps(2);
        Manager.Filter = new RadioFilter();
        Steps(1);

        Assert.Equal(4, changes);
    }

    [Fact]
    public void Save_writes_the_filtered_catalogue_by_home_page()
    {
        Build(Source(Station("A", home: "http://z.test"), Station("B", home: "http://a.test"), Station("C", bitrate: 500)));
        var path = Path.Combine(Folder, "catalogue.txt");

        // BitrateMax 320 drops C at 500. The rest is ordered by home page, so B (a.test) precedes
        // A (z.test), and stations start after six header lines.
        Manager.Save("file://" + path, new RadioFilter { BitrateMax = 320 });

        var lines = File.ReadAllLines(path);
        Assert.Equal("# List of all radio stations from 'RadioManager'", lines[3]);
        Assert.Equal(["B", "A"], lines.Skip(6).Select(l => l.Split(';')[0]));

        Manager.Save("file://" + Path.Combine(Folder, "missing", "x.txt"));
        Manager.Save("");
        Assert.StartsWith("Could not save file: " + Path.Combine(Folder, "missing", "x.txt") + NL, Assert.Single(Errors));
        Assert.Equal(["'path' was null or empty! Could not save the data!"], Warnings);
    }

    [Fact]
    public void The_text_form_names_the_settings()
    {
        var source = Source();
        Manager.Providers = [source, null];
        Manager.RadioTemplate = PlayerTemplate;

        Assert.Equal("RadioManager {Providers='source, null', LoadOnStart='False', LoadOnStartInEditor='True', InstantiateRadioPlayers='False', RadioTemplate='Radio'}",
            Manager.ToString());
    }
}
