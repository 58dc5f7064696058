using System.Text;
using BenchmarkDotNet.Attributes;
using Tunewell.Station;
using Tunewell.Station.RadioBrowser;
using Vantora.Radio.Provider.RadioBrowser;

namespace Tunewell.Bench.RadioBrowser;

/// <summary>
/// The open directory at a real directory's size: the local directory's fixture grown to 50,000
/// stations on the local station over loopback. A search from the request to the stations read
/// (the server's own scan and sort included), and reading a 1,000-station answer from memory.
/// A search should answer well within the 0.3 s a person waits after typing.
/// `dotnet run -c Release --project bench/Tunewell.Bench -- --filter '*DirectorySearch*'`.
/// </summary>
[MemoryDiagnoser]
public class DirectorySearchBenchmarks
{
    private StationServer server = null!;
    private RadioBrowserClient client = null!;
    private byte[] thousandStations = [];

    [GlobalSetup]
    public void Setup()
    {
        server = StationServer.Start(new StationOptions
        {
            Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")],
            Directory = StationDirectory.Grown(50_000),
        });
        client = new RadioBrowserClient(DirectoryServers.Listed([new Uri(server.Url)]));
        using var http = new HttpClient();
        thousandStations = http.GetByteArrayAsync(server.Url + "json/stations/search?limit=1000").Result;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        server.Dispose();
    }

    /// <summary>A name typed in the search field: a few hundred of 50,000 match, the first 100 come back.</summary>
    [Benchmark]
    public int SearchByName() => Search(new DirectoryQuery { Name = "radio", Limit = 100 });

    /// <summary>A picker choice with a tag and a country, most voted first.</summary>
    [Benchmark]
    public int SearchByTagAndCountry() => Search(new DirectoryQuery { Tag = "jazz", CountryCode = "DE", Limit = 100 });

    /// <summary>The largest page the client asks for.</summary>
    [Benchmark]
    public int SearchLargestPage() => Search(new DirectoryQuery { Limit = DirectoryQuery.MAX_LIMIT });

    /// <summary>Reading the answer alone: 1,000 stations checked and mapped, without the network.</summary>
    [Benchmark]
    public int ReadThousandStations() => DirectoryAnswerReader.ReadStations(thousandStations, "bench").Items.Count;

    private int Search(DirectoryQuery query)
    {
        var result = client.SearchAsync(query).Result;
        return result.isSuccess ? result.Items.Count : throw new InvalidOperationException(result.Error);
    }
}
