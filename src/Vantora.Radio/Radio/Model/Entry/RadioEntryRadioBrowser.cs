using System.Text;
using Vantora.Radio.Provider.RadioBrowser;

namespace Vantora.Radio.Model.Entry;

/// <summary>One search of the open radio directory; its stations join the source as the directory lists them.</summary>
public class RadioEntryRadioBrowser : BaseRadioEntry
{
    /// <summary>What to search for, and how many stations to take.</summary>
    public DirectoryQuery Query = new();

    /// <inheritdoc />
    protected override void AppendOwnItems(StringBuilder text)
    {
        Item(text, "SearchName='", Query.Name, first: true);
        Item(text, "Tag='", Query.Tag);
        Item(text, "CountryCode='", Query.CountryCode);
        Item(text, "Language='", Query.Language);
        Item(text, "Codec='", Query.Codec);
        Item(text, "Order='", Query.Order);
        Item(text, "Limit='", Query.Limit);
    }
}
