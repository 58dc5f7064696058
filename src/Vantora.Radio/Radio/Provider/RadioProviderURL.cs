using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;

namespace Vantora.Radio.Provider;

/// <summary>
/// Stations from web addresses and files: each entry is a stream (one station, added at once)
/// or a text, M3U or PLS list loaded over the following frames. Main thread.
/// </summary>
public class RadioProviderURL : BaseRadioProvider
{
    /// <summary>The addresses to load stations from.</summary>
    public List<RadioEntryURL> Entries = [];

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

            var url = entry.FinalURL;
            if (string.IsNullOrEmpty(url))
            {
                Log.Warning(entry + ": 'URL' is null or empty!" + nl + "Please add a valid URL.", this);
                continue;
            }

            if (entry.DataFormat != DataFormatURL.Stream)
            {
                startLoad(uid => loadWeb(uid, entry, false));
                continue;
            }

            // Genres are put in lower case as TextList does for its lines, so both routes give the
            // same form; absent genres become the empty text.
            var station = new RadioStation(entry.Name, url, entry.Format, entry.Station, entry.Genres?.ToLowerInvariant() ?? string.Empty,
                entry.Bitrate, entry.Rating, entry.Description, entry.Icon, entry.ChunkSize, entry.BufferSize, entry.ExcludedCodec);
            // RadioStation equality decides here: of two equal stream entries the first is kept
            // and the second only logged.
            if (stations.Contains(station))
            {
                Log.Warning("Station already added: '" + entry + "'", this);
            }
            else
            {
                stations.Add(station);
            }
        }
    }
}
