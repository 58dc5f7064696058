using System.Globalization;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Provider;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// Filtered lists, the fourteen sorted views and navigation. A filtered list is cached per order
// (list or shuffled) and per kind (stations, players) with the filter that made it; a sorted view
// is cached per operation and direction. A repeated request with an equal filter returns the
// same list object without filtering or sorting again, so views may ask every frame.
public partial class RadioManager
{
    private static readonly RadioStation NoStation = new();

    private readonly FilterCache<RadioStation> stationFilter = new("filterStations");
    private readonly FilterCache<RadioStation> randomStationFilter = new("filterStations RND");
    private readonly FilterCache<RadioPlayer> playerFilter = new("filterPlayers");
    private readonly FilterCache<RadioPlayer> randomPlayerFilter = new("filterPlayers RND");
    private readonly SortedView<RadioStation>[] stationViews = SortedView<RadioStation>.All("Stations");
    private readonly SortedView<RadioPlayer>[] playerViews = SortedView<RadioPlayer>.All("Players");

    private enum SortKey
    {
        Name,
        URL,
        Format,
        Station,
        Bitrate,
        Genres,
        Rating
    }

    /// <summary>A new list of the filtered stations, in list or shuffled order. Main thread.</summary>
    public List<RadioStation> GetStations(bool random = false, RadioFilter? filter = null) => [.. filterStations(random, getFilter(filter))];

    /// <summary>A new list of the filtered players, in list or shuffled order. Main thread.</summary>
    public List<RadioPlayer> GetPlayers(bool random = false, RadioFilter? filter = null) => [.. filterPlayers(random, getFilter(filter))];

    /// <summary>How many stations pass the filter. Main thread.</summary>
    public int CountStations(RadioFilter? filter = null) => filterStations(false, getFilter(filter)).Count;

    /// <summary>How many players pass the filter. Main thread.</summary>
    public int CountPlayers(RadioFilter? filter = null) => filterPlayers(false, getFilter(filter)).Count;

    /// <summary>A new list of the filtered stations by name, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioStation> StationsByName(bool desc = false, RadioFilter? filter = null) => StationView(SortKey.Name, desc, filter);

    /// <summary>A new list of the filtered stations by address, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioStation> StationsByURL(bool desc = false, RadioFilter? filter = null) => StationView(SortKey.URL, desc, filter);

    /// <summary>A new list of the filtered stations by audio format, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioStation> StationsByFormat(bool desc = false, RadioFilter? filter = null) => StationView(SortKey.Format, desc, filter);

    /// <summary>A new list of the filtered stations by home page, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioStation> StationsByStation(bool desc = false, RadioFilter? filter = null) => StationView(SortKey.Station, desc, filter);

    /// <summary>A new list of the filtered stations by bitrate (kbit/s), descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioStation> StationsByBitrate(bool desc = false, RadioFilter? filter = null) => StationView(SortKey.Bitrate, desc, filter);

    /// <summary>A new list of the filtered stations by genres, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioStation> StationsByGenres(bool desc = false, RadioFilter? filter = null) => StationView(SortKey.Genres, desc, filter);

    /// <summary>A new list of the filtered stations by rating, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioStation> StationsByRating(bool desc = false, RadioFilter? filter = null) => StationView(SortKey.Rating, desc, filter);

    /// <summary>A new list of the filtered players by their station's name, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioPlayer> PlayersByName(bool desc = false, RadioFilter? filter = null) => PlayerView(SortKey.Name, desc, filter);

    /// <summary>A new list of the filtered players by their station's address, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioPlayer> PlayersByURL(bool desc = false, RadioFilter? filter = null) => PlayerView(SortKey.URL, desc, filter);

    /// <summary>A new list of the filtered players by their station's audio format, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioPlayer> PlayersByFormat(bool desc = false, RadioFilter? filter = null) => PlayerView(SortKey.Format, desc, filter);

    /// <summary>A new list of the filtered players by their station's home page, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioPlayer> PlayersByStation(bool desc = false, RadioFilter? filter = null) => PlayerView(SortKey.Station, desc, filter);

    /// <summary>A new list of the filtered players by their station's bitrate (kbit/s), descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioPlayer> PlayersByBitrate(bool desc = false, RadioFilter? filter = null) => PlayerView(SortKey.Bitrate, desc, filter);

    /// <summary>A new list of the filtered players by their station's genres, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioPlayer> PlayersByGenres(bool desc = false, RadioFilter? filter = null) => PlayerView(SortKey.Genres, desc, filter);

    /// <summary>A new list of the filtered players by their station's rating, descending when <paramref name="desc"/> is set. Main thread.</summary>
    public List<RadioPlayer> PlayersByRating(bool desc = false, RadioFilter? filter = null) => PlayerView(SortKey.Rating, desc, filter);

    /// <summary>The next filtered station, wrapping to the first; null (with a warning) when the catalogue is empty. Main thread.</summary>
    public RadioStation? NextStation(bool random = false, RadioFilter? filter = null) => ChooseStation(random, filter, next: true);

    /// <summary>The previous filtered station, wrapping to the last; null (with a warning) when the catalogue is empty. Main thread.</summary>
    public RadioStation? PreviousStation(bool random = false, RadioFilter? filter = null) => ChooseStation(random, filter, next: false);

    /// <summary>
    /// The station at <paramref name="index"/> of the list filtered by <paramref name="filter"/>
    /// as given (not the manager's own); an index outside the list gives the first one, or in
    /// shuffled order one at random. The index used becomes the navigation position.
    /// </summary>
    public RadioStation? StationByIndex(bool random = false, int index = -1, RadioFilter? filter = null) =>
        random
            ? ByIndex(filterStations(true, filter), index, ref randomStationIndex, true)
            : ByIndex(filterStations(false, filter), index, ref stationIndex, false);

    /// <summary>The player at <paramref name="index"/>, as <see cref="StationByIndex"/>; it is only returned, not played. Main thread.</summary>
    public RadioPlayer? PlayerByIndex(bool random = false, int index = -1, RadioFilter? filter = null) =>
        random
            ? ByIndex(filterPlayers(true, filter), index, ref randomPlayerIndex, true)
            : ByIndex(filterPlayers(false, filter), index, ref playerIndex, false);

    /// <summary>The filter in force: the given one when active, else the manager's own when active, else none. Main thread.</summary>
    private RadioFilter? getFilter(RadioFilter? filter)
    {
        if (filter != null && filter.isFiltering)
        {
            return filter;
        }

        return Filter != null && Filter.isFiltering ? Filter : null;
    }

    private List<RadioStation> filterStations(bool random, RadioFilter? filter) =>
        random ? Filtered(randomStationFilter, randomStations, filter, s => s) : Filtered(stationFilter, stations, filter, s => s);

    private List<RadioPlayer> filterPlayers(bool random, RadioFilter? filter) =>
        random ? Filtered(randomPlayerFilter, randomPlayers, filter, p => p.Station) : Filtered(playerFilter, players, filter, p => p.Station);

    private List<T> Filtered<T>(FilterCache<T> cache, List<T> source, RadioFilter? filter, Func<T, RadioStation?> stationOf)
    {
        if (filter == null || !filter.isFiltering)
        {
            Debug(cache.Label, ": No filtering!");
            if (!cache.cleared)
            {
                clearFilters(true, true);
                cache.cleared = true;
            }

            return source;
        }

        cache.cleared = false;
        if (cache.list is { Count: > 0 } && filter.IsSameAs(cache.key))
        {
            Debug(cache.Label, ": CACHED!");
            return cache.list;
        }

        Debug(cache.Label, ": NOT Cached!");
        var result = new List<T>(Math.Max(Constants.INITIAL_LIST_SIZE, source.Count));
        foreach (var item in source)
        {
            var station = item == null ? null : stationOf(item);
            if (station != null && filter.Matches(station))
            {
                result.Add(item);
            }
        }

        cache.list = result;
        cache.key = new RadioFilter(filter);
        ClearViews();
        return result;
    }

    private void clearFilters(bool clearLastFilter, bool clearLastRandomFilter)
    {
        if (clearLastFilter)
        {
            stationFilter.Drop();
            playerFilter.Drop();
        }

        if (clearLastRandomFilter)
        {
            randomStationFilter.Drop();
            randomPlayerFilter.Drop();
        }

        ClearViews();
    }

    private void ClearViews()
    {
        foreach (var view in stationViews)
        {
            view.Clear();
        }

        foreach (var view in playerViews)
        {
            view.Clear();
        }
    }

    private List<RadioStation> StationView(SortKey key, bool desc, RadioFilter? filter)
    {
        var f = getFilter(filter);
        var view = stationViews[((int)key * 2) + (desc ? 1 : 0)];
        return view.isCachedFor(f) ? view.list : view.Store(Sort(filterStations(false, f), key, desc, static s => s), f);
    }

    private List<RadioPlayer> PlayerView(SortKey key, bool desc, RadioFilter? filter)
    {
        var f = getFilter(filter);
        var view = playerViews[((int)key * 2) + (desc ? 1 : 0)];
        return view.isCachedFor(f) ? view.list : view.Store(Sort(filterPlayers(false, f), key, desc, static p => p.Station ?? NoStation), f);
    }

    /// <summary>
    /// A stable sort by the key (descending when asked), then by name ascending; texts by the
    /// current culture's collation (through their collation keys), absent texts first.
    /// </summary>
    private static List<T> Sort<T>(List<T> items, SortKey key, bool desc, Func<T, RadioStation> stationOf)
    {
        var collation = CultureInfo.CurrentCulture.CompareInfo;
        var keyed = new Sortable<T>[items.Count];
        for (var i = 0; i < keyed.Length; i++)
        {
            var station = stationOf(items[i]);
            var name = CollationKeys.Of(station.Name, collation);
            var text = key switch
            {
                SortKey.Name => name,
                SortKey.URL => CollationKeys.Of(station.Url, collation),
                SortKey.Station => CollationKeys.Of(station.Station, collation),
                SortKey.Genres => CollationKeys.Of(station.Genres, collation),
                _ => null
            };
            keyed[i] = new Sortable<T>(items[i], station, text, name, i);
        }

        var direction = desc ? -1 : 1;
        Array.Sort(keyed, (a, b) =>
        {
            var result = direction * key switch
            {
                SortKey.Format => ((int)a.Station.Format).CompareTo((int)b.Station.Format),
                SortKey.Bitrate => a.Station.Bitrate.CompareTo(b.Station.Bitrate),
                SortKey.Rating => a.Station.Rating.CompareTo(b.Station.Rating),
                _ => Math.Sign(CollationKeys.Compare(a.Text, b.Text))
            };
            if (result == 0 && key != SortKey.Name)
            {
                result = CollationKeys.Compare(a.Name, b.Name);
            }

            // The place before breaks every tie: the order is total, so the sort is stable.
            return result != 0 ? result : a.Index.CompareTo(b.Index);
        });

        var sorted = new List<T>(Math.Max(Constants.INITIAL_LIST_SIZE, keyed.Length));
        foreach (var entry in keyed)
        {
            sorted.Add(entry.Item);
        }

        return sorted;
    }

    private RadioStation? ChooseStation(bool random, RadioFilter? filter, bool next)
    {
        if (stations.Count == 0)
        {
            Log.Warning("No 'Stations' found: returning null.", this);
            return null;
        }

        var list = filterStations(random, getFilter(filter));
        return random ? Step(list, ref randomStationIndex, next) : Step(list, ref stationIndex, next);
    }

    private static T? Step<T>(List<T> list, ref int index, bool next) where T : class
    {
        var n = list.Count;
        if (next)
        {
            index = index >= 0 && index + 1 < n ? index + 1 : 0;
        }
        else
        {
            index = index >= 1 && index < n ? index - 1 : n - 1;
        }

        return n == 0 ? null : list[index];
    }

    private static T? ByIndex<T>(List<T> list, int index, ref int position, bool random) where T : class
    {
        var n = list.Count;
        if (n == 0)
        {
            return null;
        }

        if (index < 0 || index >= n)
        {
            index = random ? Random.Shared.Next(n) : 0;
        }

        position = index;
        return list[index];
    }

    // Two parts, joined only when the line is written: the cached paths must not build texts.
    private static void Debug(string subject, string outcome)
    {
        if (CatalogueDebug.isEnabled)
        {
            Log.Info(subject + outcome);
        }
    }

    /// <summary>One item while it is sorted: its station, the collation keys of its sort text and its name, and its place before. Main thread.</summary>
    private readonly record struct Sortable<T>(T Item, RadioStation Station, byte[]? Text, byte[]? Name, int Index);

    /// <summary>The filtered list of one order and kind, with the filter that made it. Main thread.</summary>
    private sealed class FilterCache<T>(string label)
    {
        public string Label { get; } = label;

        public RadioFilter? key;

        public List<T>? list;

        /// <summary>The caches were already cleared for an unfiltered request of this order.</summary>
        public bool cleared = true;

        public void Drop()
        {
            key = null;
            list = null;
        }
    }

    /// <summary>One sorted view in one direction: its list and the filter it was made with. Main thread.</summary>
    private sealed class SortedView<T>
    {
        private readonly string withFilter;
        private readonly string withoutFilter;

        private SortedView(string operation, bool desc)
        {
            var direction = desc ? "DESC" : "ASC";
            withFilter = operation + " with filter " + direction;
            withoutFilter = operation + " without filter " + direction;
        }

        public RadioFilter? key;

        public List<T> list = new(Constants.INITIAL_LIST_SIZE);

        /// <summary>The views of a kind ("Stations", "Players"): for each sort key ascending, then descending.</summary>
        public static SortedView<T>[] All(string kind)
        {
            var keys = Enum.GetValues<SortKey>();
            var views = new SortedView<T>[keys.Length * 2];
            for (var i = 0; i < views.Length; i++)
            {
                views[i] = new SortedView<T>(kind + "By" + keys[i / 2], i % 2 == 1);
            }

            return views;
        }

        /// <summary>
        /// Whether the list answers a request with the filter in force: with a filter, when it was
        /// made with an equal one; without, when it holds anything.
        /// </summary>
        public bool isCachedFor(RadioFilter? filter)
        {
            var cached = filter != null ? filter.IsSameAs(key) : list.Count > 0;
            Debug(filter != null ? withFilter : withoutFilter, cached ? ": CACHED!" : ": NOT cached!");
            return cached;
        }

        public List<T> Store(List<T> sorted, RadioFilter? filter)
        {
            list = sorted;
            key = filter == null ? null : new RadioFilter(filter);
            return sorted;
        }

        public void Clear()
        {
            key = null;
            list.Clear();
        }
    }
}
