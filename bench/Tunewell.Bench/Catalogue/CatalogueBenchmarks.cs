using BenchmarkDotNet.Attributes;
using Vantora.Radio.Model;

namespace Tunewell.Bench.Catalogue;

/// <summary>
/// The catalogue at size: merging three sources, a filtered and sorted view computed afresh, and
/// the same view answered from its cache, which must not grow with the catalogue (under a
/// microsecond, no allocation). Filtering and sorting 10,000 stations afresh should stay under 10 ms.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private readonly RadioFilter jazz = new() { Genres = "jazz ambient", BitrateMin = 64 };
    private readonly RadioFilter rock = new() { Genres = "rock pop", BitrateMin = 64 };

    // Both pass every station except the few that exclude their own codec: the whole catalogue is sorted.
    private readonly RadioFilter everything = new() { BitrateMin = 33 };
    private readonly RadioFilter everythingToo = new() { BitrateMin = 34 };
    private CatalogueBench bench = null!;
    private bool flip;

    [Params(1_000, 10_000, 100_000)]
    public int Stations { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = CatalogueBench.Create(Stations);
        bench.Manager.StationsByName(false, jazz);
    }

    /// <summary>A whole build: every station checked against those merged before, lists filled, shuffled.</summary>
    [Benchmark]
    public int Merge()
    {
        bench.Build();
        return bench.Manager.Stations.Count;
    }

    /// <summary>
    /// A view with a filter other than the cached one: the stations are filtered and sorted
    /// afresh (the two filters take turns, so every call misses the cache).
    /// </summary>
    [Benchmark]
    public int FirstFilteredSortedView()
    {
        flip = !flip;
        return bench.Manager.StationsByName(false, flip ? rock : jazz).Count;
    }

    /// <summary>As <see cref="FirstFilteredSortedView"/> with filters that let (nearly) the whole catalogue through.</summary>
    [Benchmark]
    public int WholeCatalogueFilteredSortedView()
    {
        flip = !flip;
        return bench.Manager.StationsByName(false, flip ? everything : everythingToo).Count;
    }

    /// <summary>The same view again: answered from the cache.</summary>
    [Benchmark]
    public int CachedSortedView() => bench.Manager.StationsByName(false, jazz).Count;

    /// <summary>The filtered count, as a view asks for it every frame.</summary>
    [Benchmark]
    public int CachedCount() => bench.Manager.CountStations(jazz);
}
