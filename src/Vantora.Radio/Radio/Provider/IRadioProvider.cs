using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;

namespace Vantora.Radio.Provider;

/// <summary>A station source: it loads the lists its entries name into one station list. Main thread.</summary>
public interface IRadioProvider
{
    /// <summary>The entries that name the source's lists.</summary>
    IReadOnlyList<BaseRadioEntry> RadioEntries { get; }

    /// <summary>The live station list, in order of arrival; setting it replaces the list object.</summary>
    List<RadioStation> Stations { get; set; }

    /// <summary>True when no load is pending; a source that never loaded is ready.</summary>
    bool isReady { get; }

    /// <summary>(Re)loads the source; returns at once, the stations arrive over the following frames.</summary>
    void Load();

    /// <summary>Writes the stations as a text list file.</summary>
    void Save(string? path);
}
