using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Play;

/// <summary>One station of a playlist answer with the song it plays; texts are kept as sent.</summary>
[XmlRoot("station")]
public class Station
{
    /// <summary>Call sign of the station.</summary>
    [XmlElement("callsign")]
    public string? Callsign { get; set; }

    /// <summary>Genre of the station.</summary>
    [XmlElement("genre")]
    public string? Genre { get; set; }

    /// <summary>Band of the station, such as "FM" or "AM".</summary>
    [XmlElement("band")]
    public string? Band { get; set; }

    /// <summary>Artist of the song.</summary>
    [XmlElement("artist")]
    public string? Artist { get; set; }

    /// <summary>Title of the song.</summary>
    [XmlElement("title")]
    public string? Title { get; set; }

    /// <summary>When the song started, as the service writes it.</summary>
    [XmlElement("songstamp")]
    public string? Songstamp { get; set; }

    /// <summary>Seconds of the song still to play, as text.</summary>
    [XmlElement("seconds_remaining")]
    public string? Seconds_remaining { get; set; }

    /// <summary>Id of the station at the service.</summary>
    [XmlElement("station_id")]
    public string? Station_id { get; set; }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Station))
        .Add(nameof(Callsign), Callsign)
        .Add(nameof(Genre), Genre)
        .Add(nameof(Band), Band)
        .Add(nameof(Artist), Artist)
        .Add(nameof(Title), Title)
        .Add(nameof(Songstamp), Songstamp)
        .Add(nameof(Seconds_remaining), Seconds_remaining)
        .Add(nameof(Station_id), Station_id)
        .ToString();
}
