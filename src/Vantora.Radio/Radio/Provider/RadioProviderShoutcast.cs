using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;

namespace Vantora.Radio.Provider;

/// <summary>
/// Stations of the station directory, one per entry, named by the directory's station id. The
/// directory's address is <see cref="RadioEntryShoutcast.TuneInURL"/>. Main thread.
/// </summary>
public class RadioProviderShoutcast : BaseRadioProvider
{
    /// <summary>The Shoutcast stations to load.</summary>
    public List<RadioEntryShoutcast> Entries = [];

    /// <inheritdoc />
    public override IReadOnlyList<BaseRadioEntry> RadioEntries => (Entries ?? []).Where(e => e != null).ToList<BaseRadioEntry>();

    /// <inheritdoc />
    protected override void init()
    {
        base.init();
        var nl = Environment.NewLine;
        foreach (var entry in (Entries ?? []).ToArray())
        {
            if (entry == null || !entry.EnableSource)
            {
                continue;
            }

            if (string.IsNullOrEmpty(entry.ShoutcastID))
            {
                Log.Warning(entry + ": field 'ShoutcastID' is null or empty!" + nl + "Please add a valid Shoutcast-ID.", this);
                continue;
            }

            startLoad(uid => loadShoutcast(uid, entry, false));
        }
    }
}
