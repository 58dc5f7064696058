using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model;

/// <summary>The playing-now block inside a song; every text is trimmed when assigned.</summary>
[XmlRoot("playlist")]
public class Playlist
{
    /// <summary>
    /// The backing fields start as null and stay so when the element is absent, because the setter
    /// does not run then. Null therefore means "not sent".
    /// </summary>
    private string? callsign;
    private string? stationId;
    private string? genre;
    private string? band;
    private string? artist;
    private string? title;
    private string? songstamp;
    private string? secondsRemaining;

    /// <summary>Call sign of the station.</summary>
    [XmlElement("callsign")]
    public string? Callsign
    {
        get => callsign;
        // TrimmedText.Of throws ArgumentNullException on null, so a value cannot be reset to null
        // once assigned. " ABC " is stored as "ABC", and white space alone becomes an empty
        // string.
        set => callsign = TrimmedText.Of(value);
    }

    /// <summary>Id of the station at the service.</summary>
    [XmlElement("station_id")]
    public string? Station_id
    {
        get => stationId;
        set => stationId = TrimmedText.Of(value);
    }

    /// <summary>Genre of the station.</summary>
    [XmlElement("genre")]
    public string? Genre
    {
        get => genre;
        set => genre = TrimmedText.Of(value);
    }

    /// <summary>Band of the station, such as "FM" or "AM".</summary>
    [XmlElement("band")]
    public string? Band
    {
        get => band;
        set => band = TrimmedText.Of(value);
    }

    /// <summary>Artist of the song.</summary>
    [XmlElement("artist")]
    public string? Artist
    {
        get => artist;
        set => artist = TrimmedText.Of(value);
    }

    /// <summary>Title of the song.</summary>
    [XmlElement("title")]
    public string? Title
    {
        get => title;
        set => title = TrimmedText.Of(value);
    }

    /// <summary>When the song started, as the service writes it.</summary>
    [XmlElement("songstamp")]
    public string? Songstamp
    {
        get => songstamp;
        set => songstamp = TrimmedText.Of(value);
    }

    /// <summary>Seconds of the song still to play, as text.</summary>
    [XmlElement("seconds_remaining")]
    public string? Seconds_remaining
    {
        get => secondsRemaining;
        set => secondsRemaining = TrimmedText.Of(value);
    }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Playlist))
        .Add(nameof(Callsign), Callsign)
        .Add(nameof(Station_id), Station_id)
        .Add(nameof(Genre), Genre)
        .Add(nameof(Band), Band)
        .Add(nameof(Artist), Artist)
        .Add(nameof(Title), Title)
        .Add(nameof(Songstamp), Songstamp)
        .Add(nameof(Seconds_remaining), Seconds_remaining)
        .ToString();
}
