using System.Text;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Enum;

namespace Vantora.Radio.Model.Entry;

/// <summary>A station list packed with the application as a text resource.</summary>
public class RadioEntryResource : BaseRadioEntry
{
    /// <summary>The list, for example <c>Resources.Load("Radios")</c>.</summary>
    public TextAsset? Resource;

    /// <summary>The format of the bundled list.</summary>
    public DataFormatResource DataFormat = DataFormatResource.Text;

    /// <summary>Stations to take from the list; 0 or less takes all.</summary>
    public int ReadNumberOfStations;

    /// <summary>Makes an entry for a bundled station list in the text format.</summary>
    public RadioEntryResource()
    {
    }

    /// <summary>The base values of <paramref name="entry"/> (not initialised) with a resource of its own.</summary>
    public RadioEntryResource(BaseRadioEntry entry, TextAsset? resource, DataFormatResource dataFormat, int readNumberOfStations)
        : base(entry)
    {
        Resource = resource;
        DataFormat = dataFormat;
        ReadNumberOfStations = readNumberOfStations;
    }

    /// <inheritdoc />
    protected override void AppendOwnItems(StringBuilder text)
    {
        // The resource's name, not its text: a list may be long.
        Item(text, "Resource='", Resource?.name, first: true);
        Item(text, "DataFormat='", DataFormat);
        Item(text, "ReadNumberOfStations='", ReadNumberOfStations);
    }
}
