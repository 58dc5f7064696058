/*
 * Searches the local directory through RadioBrowserClient and compares the answers with the
 * fixture stations that the server holds in memory. Search returns the stations of a successful
 * query, and Listed leads from a result back to its fixture station, so expected values are mostly
 * computed from the fixture and not typed in. Later tests cover the tag, country and language
 * lists, lookup by id, click counting and the request header. Each test gets its own
 * LocalDirectory, so click and connection counts start afresh.
 */
using Tunewell.Station.RadioBrowser;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider.RadioBrowser;
using Xunit;

namespace Vantora.Radio.Tests.Provider.RadioBrowser;

public sealed class RadioBrowserClientTests : IDisposable
{
    private readonly LocalDirectory local = new();

    public void Dispose() => local.Dispose();

    /// <summary>
    /// Asserts success before handing out the items, so an empty list in a test means that nothing
    /// matched and not that the request failed. The wait is limited to 20 seconds so that a hang
    /// fails the test.
    /// </summary>
    private IReadOnlyList<RadioStation> Search(DirectoryQuery query)
    {
        var result = local.Client.SearchAsync(query).WaitAsync(TimeSpan.FromSeconds(20)).Result;
        Assert.True(result.isSuccess, result.Error);
        return result.Items;
    }

    /// <summary>
    /// Gives access to fixture values such as ClickCount by way of the directory id. Single throws
    /// if the id is missing or occurs twice.
    /// </summary>
    private DirectoryStation Listed(RadioStation station) => local.Directory.Stations.Single(s => s.Id == station.DirectoryId);

    /// <summary>
    /// Each row pairs a query with a predicate that states the same criterion over the fixture.
    /// Queries differ in case from the data on purpose ("TUNEWELL", "jp", "ogg"), and the bitrate
    /// bounds include their own value.
    /// </summary>
    public static TheoryData<string, DirectoryQuery, Func<DirectoryStation, bool>> Criteria => new()
    {
        { "name in any case", new DirectoryQuery { Name = "TUNEWELL" }, s => s.Name.Contains("Tunewell") },
        { "name in Cyrillic", new DirectoryQuery { Name = "радио" }, s => s.Name.Contains("Радио") },
        { "name in Japanese", new DirectoryQuery { Name = "東京" }, s => s.Name.Contains("東京") },
        { "tag", new DirectoryQuery { Tag = "jazz" }, s => s.Tags.Split(',').Any(t => t.Contains("jazz")) },
        { "tag in Hangul", new DirectoryQuery { Tag = "뉴스" }, s => s.Tags.Split(',').Contains("뉴스") },
        { "country code", new DirectoryQuery { CountryCode = "jp" }, s => s.CountryCode == "JP" },
        { "language", new DirectoryQuery { Language = "german" }, s => s.Language.Split(',').Contains("german") },
        { "codec", new DirectoryQuery { Codec = "ogg" }, s => s.Codec == "OGG" },
        { "lowest bitrate", new DirectoryQuery { BitrateMin = 256 }, s => s.Bitrate >= 256 },
        { "highest bitrate", new DirectoryQuery { BitrateMax = 48 }, s => s.Bitrate <= 48 },
        { "all together", new DirectoryQuery { Tag = "jazz", CountryCode = "DE", BitrateMin = 100 },
            s => s.Tags.Contains("jazz") && s.CountryCode == "DE" && s.Bitrate >= 100 },
    };

    [Theory]
    [MemberData(nameof(Criteria))]
    public void Each_search_criterion_finds_exactly_the_working_stations_that_match(string what, DirectoryQuery query, Func<DirectoryStation, bool> matches)
    {
        // A query hides broken stations by default, so the expected ids have to leave them out as
        // well.
        var expected = local.Directory.Stations.Where(s => s.LastCheckOk == 1 && matches(s)).Select(s => s.Id).Order().ToArray();

        // The limit is raised so that no match is lost to the page size; "with" makes a copy and
        // leaves the shared row as it is.
        var found = Search(query with { Limit = DirectoryQuery.MAX_LIMIT });

        // Without this check a criterion that matches nothing in the fixture would pass with two
        // empty lists.
        Assert.NotEmpty(expected);
        // Both sides are sorted by id because the order of results is not at issue here.
        Assert.True(expected.SequenceEqual(found.Select(s => s.DirectoryId!).Order()), what);
    }

    [Fact]
    public void Orders_put_the_most_voted_played_and_highest_bitrates_first_and_names_from_a()
    {
        Assert.Equal("Tunewell Jazz Lounge", Search(new DirectoryQuery { Order = DirectoryOrder.Votes })[0].Name);
        var byClicks = Search(new DirectoryQuery { Order = DirectoryOrder.ClickCount, Limit = 50 });
        // The list is compared with its own sorted copy. Only the counts are compared, so stations
        // with equal counts may come in either order.
        Assert.Equal(byClicks.Select(s => Listed(s).ClickCount).OrderDescending(), byClicks.Select(s => Listed(s).ClickCount));
        var byBitrate = Search(new DirectoryQuery { Order = DirectoryOrder.Bitrate, Limit = 50 });
        Assert.Equal(byBitrate.Select(s => s.Bitrate).OrderDescending(), byBitrate.Select(s => s.Bitrate));
        var byName = Search(new DirectoryQuery { Order = DirectoryOrder.Name, Limit = 50 });
        // Names are ordered without regard to case; another comparer here could disagree with the
        // directory about mixed-case names.
        Assert.Equal(byName.Select(s => s.Name).Order(StringComparer.OrdinalIgnoreCase), byName.Select(s => s.Name));
    }

    [Fact]
    public void Broken_stations_are_hidden_unless_asked_for()
    {
        Assert.Empty(Search(new DirectoryQuery { Name = "Broken" }));
        Assert.Equal("Tunewell Broken Stream", Assert.Single(Search(new DirectoryQuery { Name = "Broken", HideBroken = false })).Name);
    }

    [Fact]
    public void Pages_follow_each_other_without_gap_or_overlap()
    {
        // The whole list of up to 120 is compared with four pages of 30 at offsets 0, 30, 60 and
        // 90. All use the same order, as pages cut from different orders could repeat or miss
        // stations.
        var whole = Search(new DirectoryQuery { Order = DirectoryOrder.Name, Limit = 120 }).Select(s => s.DirectoryId).ToArray();
        var pages = Enumerable.Range(0, 4)
            .SelectMany(page => Search(new DirectoryQuery { Order = DirectoryOrder.Name, Offset = page * 30, Limit = 30 }))
            .Select(s => s.DirectoryId);

        Assert.Equal(whole, pages);
        // An offset past the end is a successful, empty answer.
        Assert.Empty(Search(new DirectoryQuery { Offset = 100_000 }));
    }

    [Fact]
    public void A_directory_station_keeps_its_address_codec_bitrate_pages_tags_country_and_language()
    {
        var station = Assert.Single(Search(new DirectoryQuery { Name = "Jazz Lounge" }));

        // The Url ends in a slash, which would double up in the expected addresses.
        var server = local.Server.Url.TrimEnd('/');
        Assert.Equal(
            (server + "/live/s000", AudioFormat.MP3, "MP3", 128, "https://radio.example/s000", server + "/favicon/0.png"),
            (station.Url, station.Format, station.Codec, station.Bitrate, station.Station, station.Favicon));
        // Tags are joined again with a comma and a blank, while the languages keep the directory's
        // bare comma.
        Assert.Equal(("jazz, lounge", "DE", "Germany", "german,english", true),
            (station.Genres, station.CountryCode, station.Country, station.Language, station.isCodecSupported));
        Assert.Equal(local.Directory.Stations[0].Id, station.DirectoryId);
    }

    [Theory]
    [InlineData("Tunewell Jazz Lounge", true)]
    [InlineData("Tunewell Night Ogg", true)]
    [InlineData("Tunewell AAC Studio", true)]
    [InlineData("Tunewell HLS Live", true)]
    [InlineData("Tunewell Lossless", true)]
    [InlineData("Tunewell Opus Talk", true)]
    public void Stations_are_marked_by_whether_the_player_decodes_their_codec(string name, bool supported)
    {
        // The search matches parts of names, so each name in the rows must fit only one working
        // station.
        var station = Assert.Single(Search(new DirectoryQuery { Name = name }));

        Assert.Equal(supported, station.isCodecSupported);
    }

    [Fact]
    public async Task Tags_countries_and_languages_come_with_their_codes_and_counts_most_first()
    {
        var countries = await local.Client.CountriesAsync();
        var tags = await local.Client.TagsAsync();
        var languages = await local.Client.LanguagesAsync();

        Assert.True(countries.isSuccess && tags.isSuccess && languages.isSuccess);
        var japan = Assert.Single(countries.Items, c => c.Code == "JP");
        // The count covers working stations only, so the expected number filters by the last check
        // as well.
        Assert.Equal(("Japan", local.Directory.Stations.Count(s => s.CountryCode == "JP" && s.LastCheckOk == 1)), (japan.Name, japan.StationCount));
        Assert.Contains(tags.Items, t => t.Name == "jazz");
        Assert.Contains(tags.Items, t => t.Name == "джаз");
        Assert.Contains(languages.Items, l => l.Name == "georgian");
        foreach (var list in new[] { countries.Items, tags.Items, languages.Items })
        {
            Assert.Equal(list.Select(c => c.StationCount).OrderDescending(), list.Select(c => c.StationCount));
        }
    }

    [Fact]
    public async Task A_station_is_found_by_its_id_and_an_unknown_id_gives_none()
    {
        var id = local.Directory.Stations[1].Id;

        Assert.Equal("Tunewell Night Ogg", Assert.Single((await local.Client.StationAsync(id)).Items).Name);
        // An unknown id is no error: the call succeeds with an empty list.
        var unknown = await local.Client.StationAsync("00000000-0000-0000-0000-000000000000");
        Assert.True(unknown.isSuccess);
        Assert.Empty(unknown.Items);
    }

    [Fact]
    public async Task Playing_counts_one_click_for_the_station_and_a_list_station_sends_nothing()
    {
        var station = Assert.Single(Search(new DirectoryQuery { Name = "Jazz Lounge" }));
        // Taken after the search, which connects to the server too and would otherwise be counted.
        var before = local.Server.ConnectionsAccepted;

        Assert.True(await local.Client.CountClickAsync(station));
        // A station without a directory id has nothing to count, so the call returns false.
        Assert.False(await local.Client.CountClickAsync(new RadioStation { Url = "http://127.0.0.1:1/" }));

        Assert.Equal(1, local.Directory.Clicks(station.DirectoryId!));
        // One more connection for two calls shows that the second sent nothing, and the last
        // request seen is still the click.
        Assert.Equal(before + 1, local.Server.ConnectionsAccepted);
        Assert.Equal("/json/url/" + station.DirectoryId, local.Server.LastRequest!.Path);
    }

    [Fact]
    public async Task Every_request_names_tunewell_and_its_version()
    {
        // The server may raise the event on threads of its own, so the collection has to accept
        // concurrent adds.
        var agents = new System.Collections.Concurrent.ConcurrentBag<string?>();
        // Attached before the first request, or the fetch of the server list would be missed.
        local.Server.RequestReceived += request => agents.Add(request.GetHeader("User-Agent"));
        var discovering = local.ClientOf(DirectoryServers.Discovered(new Uri(local.Server.Url + "json/servers")));

        var station = Assert.Single((await discovering.SearchAsync(new DirectoryQuery { Name = "Jazz Lounge" })).Items);
        await discovering.TagsAsync();
        await discovering.CountClickAsync(station);

        // Four requests: server list, search, tags and click. The server list is fetched once and
        // then reused by the later calls.
        Assert.Equal(4, agents.Count);
        Assert.All(agents, agent => Assert.Equal("Tunewell/" + Vantora.Radio.Util.Constants.ASSET_VERSION, agent));
    }
}
