using System.Globalization;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Model.Entry;

/// <summary>
/// One origin of a station list in a station source, with the station values that stand in for
/// whatever the list leaves out. A plain record edited in the scene or by code on the main thread.
/// </summary>
public abstract class BaseRadioEntry
{
    /// <summary>Station name used when a list has none, or for every station when <see cref="ForceName"/> is set.</summary>
    public string? Name;

    /// <summary>Every station of the entry takes <see cref="Name"/>, whatever its list says.</summary>
    public bool ForceName;

    /// <summary>The entry is loaded only when set.</summary>
    public bool EnableSource = true;

    /// <summary>Home page address given to the stations of M3U and PLS lists.</summary>
    public string? Station;

    /// <summary>Genres given to the stations of M3U and PLS lists (lower-cased).</summary>
    public string? Genres;

    /// <summary>Rating (0-5) given to the stations; the text reader's fallback.</summary>
    public float Rating;

    /// <summary>Text describing the entry, shown to the user.</summary>
    public string? Description;

    /// <summary>Picture shown for the entry, or null for none.</summary>
    public Sprite? Icon;

    /// <summary>Format given to the stations of M3U and PLS lists; <see cref="AudioFormat.UNKNOWN"/> derives it from each address.</summary>
    public AudioFormat Format = AudioFormat.MP3;

    /// <summary>kbit/s; the text reader's fallback.</summary>
    public int Bitrate = Config.DEFAULT_BITRATE;

    /// <summary>KiB; the text reader's fallback.</summary>
    public int ChunkSize = Config.DEFAULT_CHUNKSIZE;

    /// <summary>KiB; the text reader's fallback.</summary>
    public int BufferSize = Config.DEFAULT_BUFFERSIZE;

    /// <summary>The list readers pass over stations whose address does not contain "https://".</summary>
    public bool AllowOnlyHTTPS;

    /// <summary>Stations with this codec are passed over; <see cref="AudioCodec.None"/> keeps all.</summary>
    public AudioCodec ExcludedCodec = AudioCodec.None;

    /// <summary>Set once the source has normalised the entry's values.</summary>
    public bool isInitialized;

    /// <summary>Makes an entry with the default settings.</summary>
    protected BaseRadioEntry()
    {
    }

    /// <summary>A copy of every base value of <paramref name="entry"/> except <see cref="isInitialized"/>.</summary>
    protected BaseRadioEntry(BaseRadioEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Name = entry.Name;
        ForceName = entry.ForceName;
        EnableSource = entry.EnableSource;
        Station = entry.Station;
        Genres = entry.Genres;
        Rating = entry.Rating;
        Description = entry.Description;
        Icon = entry.Icon;
        Format = entry.Format;
        Bitrate = entry.Bitrate;
        ChunkSize = entry.ChunkSize;
        BufferSize = entry.BufferSize;
        AllowOnlyHTTPS = entry.AllowOnlyHTTPS;
        ExcludedCodec = entry.ExcludedCodec;
    }

    /// <summary>Values taken from a station: its list is loaded under its name (<see cref="ForceName"/> set).</summary>
    protected BaseRadioEntry(RadioStation entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Name = entry.Name;
        ForceName = true;
        EnableSource = true;
        Station = entry.Station;
        Genres = entry.Genres;
        Rating = entry.Rating;
        Description = entry.Description;
        Icon = entry.Icon;
        Format = entry.Format;
        Bitrate = entry.Bitrate;
        ChunkSize = entry.ChunkSize;
        BufferSize = entry.BufferSize;
        AllowOnlyHTTPS = entry.AllowOnlyHTTPS;
        ExcludedCodec = entry.ExcludedCodec;
    }

    /// <summary>The debugging text form used in load messages: the base values, then the subclass's own.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(GetType().Name).Append(BaseConstants.TEXT_TOSTRING_START);
        Item(text, "Name='", Name, first: true);
        Item(text, "ForceName='", ForceName);
        Item(text, "EnableSource='", EnableSource);
        Item(text, "Station='", Station);
        Item(text, "Genres='", Genres);
        Item(text, "Rating='", Rating);
        Item(text, "Description='", Description);
        Item(text, "Icon='", Icon != null);
        Item(text, "AudioFormat='", Format);
        Item(text, "Bitrate='", Bitrate);
        Item(text, "ChunkSize='", ChunkSize);
        Item(text, "BufferSize='", BufferSize);
        Item(text, "AllowOnlyHTTPS='", AllowOnlyHTTPS);
        Item(text, "ExcludedCodec='", ExcludedCodec);
        Item(text, "isInitialized='", isInitialized);
        text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER_END).Append(BaseConstants.TEXT_TOSTRING_END);

        text.Append(GetType().Name).Append(BaseConstants.TEXT_TOSTRING_START);
        AppendOwnItems(text);
        return text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER_END).Append(BaseConstants.TEXT_TOSTRING_END).ToString();
    }

    /// <summary>Writes the subclass's own items, the first without a leading delimiter.</summary>
    protected abstract void AppendOwnItems(StringBuilder text);

    /// <summary>Writes one "Label='value" item; numbers in the invariant culture, like the station's text form.</summary>
    protected static void Item(StringBuilder text, string label, object? value, bool first = false)
    {
        if (!first)
        {
            text.Append(BaseConstants.TEXT_TOSTRING_DELIMITER);
        }

        text.Append(label).Append(value is IFormattable number ? number.ToString(null, CultureInfo.InvariantCulture) : value);
    }
}
