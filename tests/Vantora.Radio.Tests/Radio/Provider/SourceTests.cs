/*
 * Runs the URL, resource and directory providers against a hand-stepped engine and a local list
 * server, and checks the stations, the readiness flag and the exact text of the warnings. A test
 * fills `Entries` before the engine's first step, because that step starts the load; calling
 * `Load` starts it directly. Lists and resources then need further steps until `isReady` turns
 * true, while plain stream entries are finished when `Load` returns. Expected warnings embed the
 * entry's own text form, so it matters when that text is taken.
 */
using System.Text;
using Tunewell.Tests.Shared;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Vantora.Radio.Provider.Lists;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class SourceTests : CatalogueWorld
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no served lists or recorded requests
    /// carry over from one test to the next.
    /// </summary>
    private readonly ListServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private static TextAsset Resource(string name, string text) => new(name, Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Stream_entries_add_their_station_at_once_and_report_empty_and_repeated_addresses()
    {
        var source = NewSource<RadioProviderURL>();
        var empty = new RadioEntryURL { URL = "  " };
        var first = new RadioEntryURL { Name = "swiss JAZZ", URL = " http://radio.test/jazz ", Genres = "Jazz", Format = AudioFormat.OGG, Bitrate = 112 };
        var again = new RadioEntryURL { URL = "http://radio.test/jazz" };
        // A disabled entry is skipped before its address is checked: its URL is empty too, yet
        // only two warnings are expected below.
        var off = new RadioEntryURL { URL = "" , EnableSource = false };
        source.Entries.AddRange([empty, first, again, off]);

        source.Load();

        var station = Assert.Single(source.Stations);
        Assert.Equal(("Swiss Jazz", "http://radio.test/jazz", AudioFormat.OGG, "jazz", 112), (station.Name, station.Url, station.Format, station.Genres, station.Bitrate));
        Assert.True(source.isReady);
        Assert.Equal([empty + ": 'URL' is null or empty!" + NL + "Please add a valid URL.", "Station already added: '" + again + "'"], Warnings);
    }

    [Fact]
    public void Lists_load_over_http_in_each_format_and_the_source_is_ready_afterwards()
    {
        var text = server.Serve("list.txt", "# comment\nA;http://radio.test/a;stream;mp3\n");
        var m3u = server.Serve("list.m3u", "#EXTM3U\n#EXTINF:-1,B\nhttp://radio.test/b\n");
        var pls = server.Serve("list.pls", "[playlist]\nFile1=http://radio.test/c\nTitle1=C\n");
        var source = NewSource<RadioProviderURL>();
        // The third address has its scheme cut off, and `URLPrefix.Http` must put it back or the
        // list cannot be fetched.
        source.Entries.AddRange([
            new RadioEntryURL { URL = text, DataFormat = DataFormatURL.Text },
            new RadioEntryURL { URL = m3u, DataFormat = DataFormatURL.M3U },
            new RadioEntryURL { URL = pls["http://".Length..], Prefix = URLPrefix.Http, DataFormat = DataFormatURL.PLS }
        ]);
        // The flag is true before anything has started, so waiting for it straight away would end
        // at once. One step has to start the load first, which turns it false.
        Assert.True(source.isReady);

        Steps(1);
        Assert.False(source.isReady);
        StepUntil(() => source.isReady, "three lists");

        // Sorted, so the check does not depend on which download finishes first.
        Assert.Equal(["A", "B", "C"], source.Stations.Select(s => s.Name).Order());
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Three kinds of failure end in one warning each: an HTTP error, a refused connection, and a
    /// list that arrives but holds no station. None of them may keep the source from becoming
    /// ready.
    /// </summary>
    [Fact]
    public void A_missing_list_an_unreachable_host_and_an_empty_body_are_reported_and_leave_the_source_ready()
    {
        var missing = new RadioEntryURL { URL = server.BaseUrl + "missing.txt", DataFormat = DataFormatURL.Text };
        var unreachable = new RadioEntryURL { URL = "http://127.0.0.1:" + ListServer.FreePort() + "/list.txt", DataFormat = DataFormatURL.Text };
        var empty = new RadioEntryURL { URL = server.Serve("empty.txt", "# only a comment\n"), DataFormat = DataFormatURL.PLS };
        var source = NewSource<RadioProviderURL>();
        source.Entries.AddRange([missing, unreachable, empty]);

        Steps(1);
        StepUntil(() => source.isReady, "three failing loads");

        Assert.Empty(source.Stations);
        Assert.Contains(missing + " - Could not load source: '" + missing.URL + "'" + NL + "HTTP/1.1 404 Not Found" + NL + "Did you set the correct 'URL'?", Warnings);
        // The middle of this message is the connection error, whose wording can vary by system, so
        // only the start and the end are compared.
        Assert.Contains(Warnings, w => w.StartsWith(unreachable + " - Could not load source: '" + unreachable.URL + "'" + NL, StringComparison.Ordinal) &&
                                       w.EndsWith(NL + "Did you set the correct 'URL'?", StringComparison.Ordinal));
        Assert.Contains(empty + " - URL: '" + empty.URL + "' does not contain any active radio stations!", Warnings);
        Assert.Equal(3, Warnings.Count);
    }

    [Fact]
    public void A_source_keeps_the_problems_of_its_lists_and_of_the_lists_they_name_until_the_next_load()
    {
        var missing = server.BaseUrl + "missing.pls";
        var top = server.Serve("top.txt", "# stations\nGood;http://radio.test/good;stream;mp3\nbroken\nL;" + missing + ";pls;mp3\n");
        var source = NewSource<RadioProviderURL>();
        source.Entries.Add(new RadioEntryURL { URL = top, DataFormat = DataFormatURL.Text });

        Steps(1);
        StepUntil(() => source.isReady, "the list and the list it names");

        Assert.Equal(
            [(top, 3, StationListProblemKind.BadLine), (missing, 0, StationListProblemKind.LoadFailed)],
            source.Problems.Select(p => (p.List, p.Problem.Line, p.Problem.Kind)));
        Assert.Equal("Could not load source: HTTP/1.1 404 Not Found", source.Problems[1].Problem.Text);
        Assert.Single(source.Stations);

        // Serving the same path again replaces the body, so the unchanged entry reads the
        // corrected list on the next load.
        server.Serve("top.txt", "Good;http://radio.test/good;stream;mp3\n");
        source.Load();
        StepUntil(() => source.isReady, "the mended list");

        Assert.Empty(source.Problems);
    }

    [Fact]
    public void Resources_are_read_in_their_format_and_an_absent_or_empty_one_is_reported()
    {
        var absent = new RadioEntryResource();
        var empty = new RadioEntryResource { Resource = Resource("Blank", "#\n\n") };
        var source = NewSource<RadioProviderResource>();
        // `ReadNumberOfStations = 1` stops the text list after A, so B must not appear. That entry
        // sets no data format and is read as text.
        source.Entries.AddRange([
            absent, empty,
            new RadioEntryResource { Resource = Resource("Text", "A;http://radio.test/a;stream;mp3\nB;http://radio.test/b;stream;mp3"), ReadNumberOfStations = 1 },
            new RadioEntryResource { Resource = Resource("List", "#EXTM3U\nhttp://radio.test/m\n"), DataFormat = DataFormatResource.M3U, Name = "m" }
        ]);
        var absentAtLoad = absent.ToString(); // the source normalises its entries right after starting the load

        Steps(1);
        StepUntil(() => source.isReady, "the resources");

        Assert.Equal(["http://radio.test/a", "http://radio.test/m"], source.Stations.Select(s => s.Url).Order());
        Assert.Equal(
            [absentAtLoad + ": resource field 'Resource' is null or empty!" + NL + "Please add a valid resource.",
             empty + " - Resource: 'Blank' does not contain any active radio stations!"],
            Warnings);
    }

    /// <summary>
    /// The answer names two streams and only `File1` may become a station. The entry's genre is
    /// kept in lower case, and the name comes from the list because the entry has none.
    /// </summary>
    [Fact]
    public void A_directory_id_loads_the_first_station_of_the_directory_answer()
    {
        server.Serve("sbin/tunein-station.pls", "[playlist]\nnumberofentries=2\nFile1=http://stream.test/first?sid=1\nTitle1=(#1) First\nFile2=http://stream.test/second\n");
        // `TuneInURL` is static and so shared across tests; it has to point at this test's server
        // before the load starts.
        RadioEntryShoutcast.TuneInURL = server.BaseUrl + "sbin/tunein-station.pls?id=";
        var blank = new RadioEntryShoutcast { ShoutcastID = "" };
        var source = NewSource<RadioProviderShoutcast>();
        source.Entries.AddRange([blank, new RadioEntryShoutcast { ShoutcastID = " 99 & x=1 ", Genres = "News" }]);
        var blankAtLoad = blank.ToString();

        Steps(1);
        StepUntil(() => source.isReady, "the directory");

        var station = Assert.Single(source.Stations);
        Assert.Equal(("(#1) First", "http://stream.test/first?sid=1", "news"), (station.Name, station.Url, station.Genres));
        // The id is trimmed and then escaped: a space becomes %20, & becomes %26 and = becomes
        // %3D. Unescaped, "& x=1" would be read as a second query parameter. The single request
        // also shows that the blank id never reaches the server.
        Assert.Equal(["/sbin/tunein-station.pls?id=99%20%26%20x%3D1"], server.Requests);
        Assert.Equal([blankAtLoad + ": field 'ShoutcastID' is null or empty!" + NL + "Please add a valid Shoutcast-ID."], Warnings);
    }

    [Fact]
    public void A_directory_error_is_reported_with_the_id()
    {
        // Nothing is served under this path, so the server answers 404.
        RadioEntryShoutcast.TuneInURL = server.BaseUrl + "nothing?id=";
        var entry = new RadioEntryShoutcast { ShoutcastID = "42" };
        var source = NewSource<RadioProviderShoutcast>();
        source.Entries.Add(entry);

        Steps(1);
        StepUntil(() => source.isReady, "the directory");

        Assert.Equal([entry + " - Could not load Shoutcast-ID: '42'" + NL + "HTTP/1.1 404 Not Found" + NL + "Did you set the correct 'Shoutcast-ID'?"], Warnings);
    }

    /// <summary>
    /// Stream entries load at once, so no steps are needed between the calls. The second load
    /// leaves only b; with `ClearStationsOnLoad` off, the third keeps b and appends c.
    /// </summary>
    [Fact]
    public void Loading_again_empties_the_list_first_unless_told_otherwise()
    {
        var source = NewSource<RadioProviderURL>();
        source.Entries.Add(new RadioEntryURL { URL = "http://radio.test/a" });
        source.Load();
        source.Entries[0].URL = "http://radio.test/b";
        source.Load();
        Assert.Equal(["http://radio.test/b"], source.Stations.Select(s => s.Url));

        source.ClearStationsOnLoad = false;
        source.Entries[0].URL = "http://radio.test/c";
        source.Load();
        Assert.Equal(["http://radio.test/b", "http://radio.test/c"], source.Stations.Select(s => s.Url));
    }

    /// <summary>
    /// Deactivating the object stops its coroutines, so the load can no longer finish by itself.
    /// The source must still report ready, or callers waiting for `isReady` would wait forever.
    /// </summary>
    [Fact]
    public void A_source_whose_object_is_switched_off_while_loading_becomes_ready()
    {
        var source = NewSource<RadioProviderURL>();
        source.Entries.Add(new RadioEntryURL { URL = server.Serve("a.txt", "A;http://radio.test/a;stream;mp3"), DataFormat = DataFormatURL.Text });
        Steps(1);
        Assert.False(source.isReady);

        source.gameObject.SetActive(false);

        Assert.True(source.isReady);
        // A load on an inactive object cannot start its coroutine: the engine logs an error, and
        // the flag must not stay false.
        source.Load();
        Assert.True(source.isReady);
        Assert.Contains("Coroutine couldn't be started because the game object 'source' is inactive!", Errors);
    }
}
