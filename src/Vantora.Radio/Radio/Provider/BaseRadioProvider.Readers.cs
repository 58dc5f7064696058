using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Provider.Lists;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider;

// What a source does with a read list: the readers in Provider/Lists find stations, named lists
// and problems; here the stations join this source, the named lists are loaded and the problems
// are logged in the source's words and kept in Problems. Main thread, one list per call.
public abstract partial class BaseRadioProvider
{
    private readonly List<StationSourceProblem> problems = [];

    /// <summary>
    /// The problems met by the latest <see cref="Load"/> in every list it read, the lists those
    /// named included, in the order met. Main thread.
    /// </summary>
    public IReadOnlyList<StationSourceProblem> Problems => problems;

    /// <summary>
    /// Reads a text list: one station per line, fields separated by ';'. A line whose data format
    /// names a PLS or M3U list or a station directory id starts a further load in this source
    /// instead of adding a station. Comment lines must already be dropped.
    /// </summary>
    public void fillStationsFromText(List<string> list, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(entry);
        Take(TextList.Read(ListReading.Numbered(list), entry, readNumberOfStations, stations), entry, suppressDoubleStations, Config.DEBUG);
    }

    /// <summary>
    /// Reads an M3U list: "#EXTM3U" first, then addresses, each optionally after an "#EXTINF"
    /// line whose title follows its first comma outside double quotes. Comment lines must be kept.
    /// </summary>
    public void fillStationsFromM3U(List<string> list, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(entry);
        Take(M3UList.Read(ListReading.Numbered(list), entry, readNumberOfStations, stations), entry, suppressDoubleStations, CatalogueDebug.isEnabled);
    }

    /// <summary>
    /// Reads a PLS list: "[playlist]" first, then "File<i>n</i>=address" lines, each optionally
    /// followed by its "Title<i>n</i>=title" line; everything else is passed over. Comment lines
    /// must already be dropped.
    /// </summary>
    public void fillStationsFromPLS(List<string> list, BaseRadioEntry entry, int readNumberOfStations, bool suppressDoubleStations)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(entry);
        Take(PLSList.Read(ListReading.Numbered(list), entry, readNumberOfStations, stations), entry, suppressDoubleStations, CatalogueDebug.isEnabled);
    }

    /// <summary>Adds what a reader found in the list <paramref name="entry"/> supplied; see the file comment.</summary>
    private void Take(StationListResult result, BaseRadioEntry entry, bool suppressDoubleStations, bool logAdded)
    {
        var list = ListName(entry);
        foreach (var problem in result.Problems)
        {
            problems.Add(new StationSourceProblem(list, problem));
            var warning = WarningOf(problem, entry);
            if (warning != null)
            {
                Log.Warning(warning, this);
            }
        }

        foreach (var station in result.Stations)
        {
            stations.Add(station);
            if (logAdded)
            {
                Log.Info("Station added: " + station, this);
            }
        }

        foreach (var nested in result.NestedLists)
        {
            switch (nested)
            {
                case RadioEntryShoutcast directory:
                    startLoad(uid => loadShoutcast(uid, directory, false));
                    break;
                case RadioEntryURL url:
                    startLoad(uid => loadWeb(uid, url, false));
                    break;
            }
        }

        // One warning for all the duplicates of a list, with their number when there are several:
        // a list that repeats itself must not flood the log.
        var duplicates = result.Duplicates;
        if (duplicates > 0 && !suppressDoubleStations)
        {
            Log.Warning("Station already added: '" + entry + "'" + (duplicates > 1 ? " (" + duplicates + " duplicates)" : string.Empty), this);
        }
    }

    /// <summary>The log line of a problem; null for problems the readers pass over quietly (numbers, duplicates: counted apart).</summary>
    private static string? WarningOf(StationListProblem problem, BaseRadioEntry entry)
    {
        var nl = Environment.NewLine;
        return problem.Kind switch
        {
            StationListProblemKind.BadLine => "Invalid station description: '" + entry + "''" + nl + problem.Content,
            StationListProblemKind.UnknownDataFormat => "Could not determine URL for station: '" + entry + "'" + nl + problem.Content,
            StationListProblemKind.RefusedList => "Refused the list '" + problem.Content + "' named in '" + entry + "': a list from the web may only name lists on the web.",
            StationListProblemKind.RefusedStream => "Refused the stream '" + problem.Content + "' named in '" + entry + "': a list from the web may only name streams on the web.",
            StationListProblemKind.WrongFormat => problem.Text,
            StationListProblemKind.MissingAddress => entry + ": No URL found for 'file': " + problem.Content,
            _ => null
        };
    }

    /// <summary>Records a problem a load met outside the readers (its own log line is written by the caller).</summary>
    private protected void ReportLoad(BaseRadioEntry entry, StationListProblemKind kind, string text, string content) =>
        problems.Add(new StationSourceProblem(ListName(entry), new StationListProblem(0, kind, text, content)));

    private static string ListName(BaseRadioEntry entry) => entry switch
    {
        RadioEntryURL url => url.FinalURL ?? string.Empty,
        RadioEntryShoutcast directory => directory.FinalURL ?? directory.ShoutcastID ?? string.Empty,
        RadioEntryResource resource => resource.Resource?.name ?? string.Empty,
        _ => entry.Name ?? string.Empty
    };
}
