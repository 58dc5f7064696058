using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;

namespace Vantora.Radio.Provider;

/// <summary>Stations from text resources packed with the application (text, M3U or PLS lists). Main thread.</summary>
public class RadioProviderResource : BaseRadioProvider
{
    /// <summary>The bundled station lists to load.</summary>
    public List<RadioEntryResource> Entries = [];

    /// <inheritdoc />
    public override IReadOnlyList<BaseRadioEntry> RadioEntries => (Entries ?? []).Where(e => e != null).ToList<BaseRadioEntry>();

    /// <inheritdoc />
    protected override void init()
    {
        base.init();
        var nl = Environment.NewLine;
        // Loops over a copy, so a change to Entries while loads are started cannot break the loop.
        foreach (var entry in (Entries ?? []).ToArray())
        {
            if (entry == null || !entry.EnableSource)
            {
                continue;
            }

            if (entry.Resource == null)
            {
                Log.Warning(entry + ": resource field 'Resource' is null or empty!" + nl + "Please add a valid resource.", this);
                continue;
            }

            startLoad(uid => loadResource(uid, entry, false));
        }
    }
}
