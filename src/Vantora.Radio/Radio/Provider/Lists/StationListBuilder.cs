using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;

namespace Vantora.Radio.Provider.Lists;

/// <summary>Collects what a reader finds in one list; stations equal to a known one or to an earlier one become duplicates.</summary>
internal sealed class StationListBuilder
{
    private readonly HashSet<RadioStation> known;
    private readonly List<RadioStation> stations = [];
    private readonly List<BaseRadioEntry> nestedLists = [];
    private readonly List<StationListProblem> problems = [];

    public StationListBuilder(IEnumerable<RadioStation>? known) => this.known = known == null ? [] : [.. known];

    /// <summary>Adds the station unless an equal one is known (then reports a duplicate); true when added.</summary>
    public bool Add(int line, string content, RadioStation station)
    {
        if (!known.Add(station))
        {
            Problem(line, StationListProblemKind.Duplicate, "Station already added: '" + ListReading.Quote(station.Url ?? string.Empty) + "'", content);
            return false;
        }

        stations.Add(station);
        return true;
    }

    public void Nest(BaseRadioEntry list) => nestedLists.Add(list);

    public void Problem(int line, StationListProblemKind kind, string text, string content) => problems.Add(new StationListProblem(line, kind, text, content));

    public StationListResult Result() => new(stations, nestedLists, problems);
}
