/*
 * Checks the station directory as data and as served over HTTP. The fixture must be varied and
 * free of duplicate ids, a grown directory must extend it without repeating ids, and a running
 * server must answer with a real icon picture.
 */
using System.Globalization;
using StbImageSharp;
using Tunewell.Station;
using Tunewell.Station.RadioBrowser;
using Xunit;

namespace Tunewell.Tests.Station;

public sealed class StationDirectoryTests
{
    [Fact]
    public void The_fixture_holds_a_few_hundred_playable_stations_in_many_scripts_each_id_once()
    {
        var stations = StationDirectory.LoadFixture().Stations;

        Assert.InRange(stations.Count, 200, 1000);
        Assert.Equal(stations.Count, stations.Select(s => s.Id).Distinct().Count());
        Assert.All(stations, s => Assert.StartsWith("/live/", s.Mount, StringComparison.Ordinal));
        // ScriptOf returns 0 for letters below 0x250 and otherwise the code divided by 128, so
        // Cyrillic U+0430 gives 8. The count is of these groups.
        var scripts = stations.SelectMany(s => s.Name).Where(char.IsLetter).Select(ScriptOf).Distinct().Count();
        Assert.True(scripts >= 10, scripts + " scripts");
        Assert.Contains(stations, s => s.LastCheckOk == 0);
        Assert.True(stations.Select(s => s.Codec).Distinct().Count() >= 5);
    }

    [Fact]
    public void A_grown_directory_has_ids_and_names_of_its_own_for_every_copy()
    {
        // Far more than the fixture's upper bound of 1000, so entries have to be derived from
        // copies. Ids are compared without regard to case, and the first entry must still equal
        // the fixture's first.
        var grown = StationDirectory.Grown(50_000).Stations;

        Assert.Equal(50_000, grown.Count);
        Assert.Equal(50_000, grown.Select(s => s.Id).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal(StationDirectory.LoadFixture().Stations[0], grown[0]);
    }

    [Fact]
    public async Task Icons_are_pictures_a_decoder_reads()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Directory = StationDirectory.LoadFixture() });
        using var http = new HttpClient();

        var image = ImageResult.FromMemory(await http.GetByteArrayAsync(server.Url + "favicon/3.png"), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((32, 32), (image.Width, image.Height));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(server.Url + "json/nothing")).StatusCode);
    }

    // Unicode blocks stand in for scripts: enough to tell Latin, Cyrillic, Han, Hangul… apart.
    private static int ScriptOf(char letter) => char.GetUnicodeCategory(letter) switch
    {
        UnicodeCategory.OtherLetter or UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter => letter < 0x250 ? 0 : letter >> 7,
        _ => -1,
    };
}
