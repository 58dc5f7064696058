using System.Collections;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Provider.Lists;
using Vantora.Radio.Provider.RadioBrowser;

namespace Vantora.Radio.Provider;

/// <summary>
/// Stations of the open radio directory, one search per entry, for the catalogue. The servers are
/// <see cref="Servers"/>, else those the environment names (<see cref="DirectoryServers.FromEnvironment"/>).
/// The search runs on the thread pool; its stations join the source in the frame after it answered.
/// A station another entry already brought is taken once. Main thread.
/// </summary>
public class RadioProviderRadioBrowser : BaseRadioProvider
{
    /// <summary>The directory searches to load stations from.</summary>
    public List<RadioEntryRadioBrowser> Entries = [];

    /// <summary>The directory servers to ask; null: the user's setting. Read when a load starts.</summary>
    public DirectoryServers? Servers;

    private RadioBrowserClient? client;

    /// <inheritdoc />
    public override IReadOnlyList<BaseRadioEntry> RadioEntries => (Entries ?? []).Where(e => e != null).ToList<BaseRadioEntry>();

    /// <inheritdoc />
    protected override void init()
    {
        base.init();
        client?.Dispose();
        client = new RadioBrowserClient(Servers ?? DirectoryServers.FromEnvironment());
        foreach (var entry in (Entries ?? []).ToArray())
        {
            if (entry is { EnableSource: true })
            {
                var search = client;
                startLoad(uid => SearchDirectory(uid, search, entry));
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        base.OnDestroy();
        client?.Dispose();
    }

    private IEnumerator SearchDirectory(string uid, RadioBrowserClient search, RadioEntryRadioBrowser entry)
    {
        try
        {
            var nl = Environment.NewLine;
            var answer = search.SearchAsync(entry.Query);
            yield return new WaitUntil(() => answer.IsCompleted);
            var result = DirectoryResult<Model.RadioStation>.Of(answer);
            if (!result.isSuccess)
            {
                Log.Warning(entry + " - Could not search the directory" + nl + result.Error, this);
                ReportLoad(entry, StationListProblemKind.LoadFailed, "Could not search the directory: " + result.Error, result.Error!);
                yield break;
            }

            var taken = 0;
            foreach (var station in result.Items)
            {
                if ((!entry.AllowOnlyHTTPS || station.Url!.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) && !stations.Contains(station))
                {
                    stations.Add(station);
                    taken++;
                }
            }

            if (taken == 0)
            {
                Log.Warning(entry + " - The directory has no station for this search.", this);
                ReportLoad(entry, StationListProblemKind.Empty, "The directory has no station for this search", string.Empty);
            }
        }
        finally
        {
            coRoutines.Remove(uid);
        }
    }
}
