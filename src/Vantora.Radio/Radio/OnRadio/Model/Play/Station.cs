/*
 * Carries one station entry of a playlist search from XML to the caller. Play.Playlist collects
 * these objects in its list, and dumps that list in its own text form.
 */
using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Play;

/// <summary>One station of a playlist answer with the song it plays; texts are kept as sent.</summary>
[XmlRoot("station")]
public class Station
{
    [XmlElement("callsign")]
    public string? Callsign { get; set; }

    [XmlElement("genre")]
    public string? Genre { get; set; }

    [XmlElement("band")]
    public string? Band { get; set; }

    [XmlElement("artist")]
    public string? Artist { get; set; }

    [XmlElement("title")]
    public string? Title { get; set; }

    [XmlElement("songstamp")]
    public string? Songstamp { get; set; }

    /// <summary>
    /// Stays text, so an empty or non-numeric value does not fail deserialization; parse it before
    /// calculating.
    /// </summary>
    [XmlElement("seconds_remaining")]
    public string? Seconds_remaining { get; set; }

    [XmlElement("station_id")]
    public string? Station_id { get; set; }

    /// <summary>
    /// Omits nothing when a value is null: the label still appears with empty quotes.
    /// </summary>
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
