using System.Text;
using Vantora.Radio.Util;

namespace Vantora.Radio.Model.Entry;

/// <summary>A station of the station directory, named by its id; the directory answers with a PLS list.</summary>
public class RadioEntryShoutcast : BaseRadioEntry
{
    /// <summary>The directory's id of the station.</summary>
    public string? ShoutcastID;

    /// <summary>Makes an entry for a directory station with no id yet.</summary>
    public RadioEntryShoutcast()
    {
    }

    /// <summary>A directory station whose values and name come from <paramref name="entry"/>.</summary>
    public RadioEntryShoutcast(RadioStation entry, string? shoutcastID)
        : base(entry)
    {
        ShoutcastID = shoutcastID;
    }

    /// <summary>
    /// The directory's tune-in address to which the station id is appended. It starts as
    /// <see cref="Constants.SHOUTCAST"/> (the environment setting, read once per process); tests
    /// and applications may point it elsewhere at run time. Main thread.
    /// </summary>
    public static string TuneInURL { get; set; } = Constants.SHOUTCAST;

    /// <summary>
    /// The address requested for <see cref="ShoutcastID"/>: <see cref="TuneInURL"/> + the id
    /// trimmed. The id comes from lists, so it is escaped as a query value: it can name a
    /// station but not change the request. Null when the id is absent or blank.
    /// </summary>
    public string? FinalURL =>
        string.IsNullOrWhiteSpace(ShoutcastID) ? null : TuneInURL + Uri.EscapeDataString(ShoutcastID.Trim());

    /// <inheritdoc />
    protected override void AppendOwnItems(StringBuilder text) => Item(text, "ShoutcastID='", ShoutcastID, first: true);
}
