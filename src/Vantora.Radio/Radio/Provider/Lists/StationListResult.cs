using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;

namespace Vantora.Radio.Provider.Lists;

/// <summary>What a station list reader found in one list: new stations, the lists its lines name, and the faults.</summary>
public sealed class StationListResult
{
    /// <summary>Makes a result of the stations read, the nested lists found and the problems met.</summary>
    public StationListResult(IReadOnlyList<RadioStation> stations, IReadOnlyList<BaseRadioEntry> nestedLists, IReadOnlyList<StationListProblem> problems)
    {
        Stations = stations ?? throw new ArgumentNullException(nameof(stations));
        NestedLists = nestedLists ?? throw new ArgumentNullException(nameof(nestedLists));
        Problems = problems ?? throw new ArgumentNullException(nameof(problems));
    }

    /// <summary>The stations read, in list order, none equal to another or to a station the reader was told is known.</summary>
    public IReadOnlyList<RadioStation> Stations { get; }

    /// <summary>
    /// The lists and directory ids that text list lines name (a <see cref="RadioEntryURL"/> or a
    /// <see cref="RadioEntryShoutcast"/> each): the reader does not fetch them, the source does.
    /// </summary>
    public IReadOnlyList<BaseRadioEntry> NestedLists { get; }

    /// <summary>The faults in line order.</summary>
    public IReadOnlyList<StationListProblem> Problems { get; }

    /// <summary>Whether the list held no line that could name a station (then its one problem says so).</summary>
    public bool IsEmpty => Problems.Any(p => p.Kind == StationListProblemKind.Empty);

    /// <summary>How many stations were passed over as duplicates.</summary>
    public int Duplicates => Problems.Count(p => p.Kind == StationListProblemKind.Duplicate);
}
