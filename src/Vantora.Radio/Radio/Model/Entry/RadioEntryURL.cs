using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Model.Entry;

/// <summary>A station list (or one stream) at a web address or in a file.</summary>
public class RadioEntryURL : BaseRadioEntry
{
    /// <summary>The address or path, completed by <see cref="Prefix"/>.</summary>
    public string? URL;

    /// <summary>What is put in front of the address before it is opened.</summary>
    public URLPrefix Prefix = URLPrefix.None;

    /// <summary>What the address holds: a stream or a station list.</summary>
    public DataFormatURL DataFormat = DataFormatURL.Stream;

    /// <summary>Stations to take from the list; 0 or less takes all.</summary>
    public int ReadNumberOfStations;

    /// <summary>Makes an entry for an address holding one stream.</summary>
    public RadioEntryURL()
    {
    }

    /// <summary>The base values of <paramref name="entry"/> (not initialised) with an address of its own.</summary>
    public RadioEntryURL(BaseRadioEntry entry, string? url, DataFormatURL dataFormat, int readNumberOfStations)
        : base(entry)
    {
        URL = url;
        DataFormat = dataFormat;
        ReadNumberOfStations = readNumberOfStations;
    }

    /// <summary>A list whose stations take the values and the name of <paramref name="entry"/>.</summary>
    public RadioEntryURL(RadioStation entry, string? url, DataFormatURL dataFormat, int readNumberOfStations)
        : base(entry)
    {
        URL = url;
        DataFormat = dataFormat;
        ReadNumberOfStations = readNumberOfStations;
    }

    /// <summary>
    /// The address loaded: <see cref="URL"/> trimmed, behind the scheme or folder that
    /// <see cref="Prefix"/> names. An absent or blank <see cref="URL"/> stays absent or empty, so
    /// the source reports it instead of loading a bare prefix. Main thread (reads the folders).
    /// </summary>
    public string? FinalURL
    {
        get
        {
            if (string.IsNullOrWhiteSpace(URL))
            {
                return URL?.Trim();
            }

            var url = URL.Trim();
            return Prefix switch
            {
                URLPrefix.Http => BaseConstants.PREFIX_HTTP + url,
                URLPrefix.Https => BaseConstants.PREFIX_HTTPS + url,
                URLPrefix.File => BaseConstants.PREFIX_FILE + url,
                URLPrefix.PersistentDataPath => BaseConstants.PREFIX_FILE + Application.persistentDataPath + "/" + url,
                URLPrefix.DataPath => BaseConstants.PREFIX_FILE + Application.dataPath + "/" + url,
                URLPrefix.TempPath => BaseConstants.PREFIX_FILE + Constants.PREFIX_TEMP_PATH + url,
                _ => url
            };
        }
    }

    /// <inheritdoc />
    protected override void AppendOwnItems(StringBuilder text)
    {
        Item(text, "URL='", URL, first: true);
        Item(text, "Prefix='", Prefix);
        Item(text, "DataFormat='", DataFormat);
        Item(text, "ReadNumberOfStations='", ReadNumberOfStations);
    }
}
