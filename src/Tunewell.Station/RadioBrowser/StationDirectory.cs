using System.Collections.Concurrent;
using System.Text.Json;

namespace Tunewell.Station.RadioBrowser;

/// <summary>
/// The stations a local open directory serves, and the plays it counted. A station server with
/// <see cref="StationOptions.Directory"/> answers the directory's API from it, the stations'
/// addresses pointing at that server's own stream. The station list is read-only once made;
/// clicks are counted from any thread.
/// </summary>
public sealed class StationDirectory
{
    private readonly ConcurrentDictionary<string, int> clicks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DirectoryStation> byId;

    public StationDirectory(IReadOnlyList<DirectoryStation> stations, IReadOnlyList<string>? serverNames = null)
    {
        ArgumentNullException.ThrowIfNull(stations);
        Stations = stations;
        ServerNames = serverNames;
        byId = new Dictionary<string, DirectoryStation>(StringComparer.OrdinalIgnoreCase);
        foreach (var station in stations)
        {
            byId.TryAdd(station.Id, station);
        }
    }

    /// <summary>Every station, broken ones included, in fixture order.</summary>
    public IReadOnlyList<DirectoryStation> Stations { get; }

    /// <summary>What "/json/servers" lists ("127.0.0.1:8001"); null lists the serving server itself.</summary>
    public IReadOnlyList<string>? ServerNames { get; }

    /// <summary>The packed fixture: a few hundred stations in many scripts (see make-stations.py beside it).</summary>
    public static StationDirectory LoadFixture() => new(ReadFixture());

    /// <summary>
    /// The fixture repeated until it holds <paramref name="count"/> stations, each copy with ids
    /// and names of its own, for measuring a directory of a real one's size.
    /// </summary>
    public static StationDirectory Grown(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var fixture = ReadFixture();
        var stations = new DirectoryStation[count];
        for (var i = 0; i < count; i++)
        {
            var original = fixture[i % fixture.Count];
            var copy = i / fixture.Count;
            stations[i] = copy == 0 ? original : original with
            {
                Id = original.Id[..^8] + copy.ToString("x8"),
                Name = original.Name + " " + copy,
            };
        }

        return new StationDirectory(stations);
    }

    /// <summary>The same stations, with "/json/servers" listing these names.</summary>
    public StationDirectory WithServerNames(IReadOnlyList<string> names) => new(Stations, names);

    /// <summary>Plays counted for this station id through the directory's "url" call.</summary>
    public int Clicks(string id) => clicks.TryGetValue(id, out var count) ? count : 0;

    internal DirectoryStation? Find(string id) => byId.GetValueOrDefault(id);

    internal void CountClick(string id) => clicks.AddOrUpdate(id, 1, (_, count) => count + 1);

    private static List<DirectoryStation> ReadFixture()
    {
        using var json = typeof(StationDirectory).Assembly.GetManifestResourceStream("Tunewell.Station.RadioBrowser.stations.json")
                         ?? throw new InvalidOperationException("The directory fixture is not packed into the station's assembly.");
        return JsonSerializer.Deserialize<List<DirectoryStation>>(json)
               ?? throw new InvalidOperationException("The directory fixture is empty.");
    }
}
