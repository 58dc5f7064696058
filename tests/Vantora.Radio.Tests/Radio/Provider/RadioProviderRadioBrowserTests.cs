/*
 * Runs a station provider that searches a radio directory against a local directory server, and
 * checks the stations and problems it gathers. Each test builds the provider through Source, with
 * one entry per search, then steps the engine until the load has ended and only then asserts.
 */
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Provider;
using Vantora.Radio.Provider.Lists;
using Vantora.Radio.Provider.RadioBrowser;
using Vantora.Radio.Tests.Provider.RadioBrowser;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class RadioProviderRadioBrowserTests : CatalogueWorld
{
    private readonly LocalDirectory local = new();

    public override void Dispose()
    {
        local.Dispose();
        base.Dispose();
    }

    private RadioProviderRadioBrowser Source(DirectoryServers servers, params DirectoryQuery[] searches)
    {
        var source = NewSource<RadioProviderRadioBrowser>();
        source.Servers = servers;
        source.Entries.AddRange(searches.Select(q => new RadioEntryRadioBrowser { Name = "search", Query = q }));
        return source;
    }

    [Fact]
    public void Each_search_brings_its_stations_and_one_found_twice_is_taken_once()
    {
        var source = Source(DirectoryServers.Listed([LocalDirectory.Address(local.Server)]),
            new DirectoryQuery { Tag = "jazz", Limit = 1000 }, new DirectoryQuery { CountryCode = "DE", Limit = 1000 });

        // Ready alone would not show that a search brought anything, so the wait also asks for a
        // station.
        StepUntil(() => source.isReady && source.Stations.Count > 0, "the directory's stations");

        // A station tagged jazz in DE matches both searches but stands here once, so a second copy
        // would make the lists differ. Both sides are sorted because the order of arrival is not
        // checked.
        var expected = local.Directory.Stations.Where(s => s.LastCheckOk == 1 && (s.Tags.Contains("jazz") || s.CountryCode == "DE")).Select(s => s.Id);
        Assert.Equal(expected.Order(), source.Stations.Select(s => s.DirectoryId!).Order());
        Assert.Empty(source.Problems);
    }

    [Fact]
    public void A_directory_that_cannot_be_searched_is_reported_and_the_source_gets_ready()
    {
        var source = Source(DirectoryServers.Listed([LocalDirectory.Refusing()]), new DirectoryQuery { Tag = "jazz" });

        StepUntil(() => source.isReady && source.Problems.Count > 0, "the failed search");

        Assert.Empty(source.Stations);
        Assert.Equal(StationListProblemKind.LoadFailed, Assert.Single(source.Problems).Problem.Kind);
        Assert.StartsWith(source.Entries[0] + " - Could not search the directory" + NL + "Could not reach the directory", Assert.Single(Logs.Texts(LogLevel.Warning)));
    }
}
