using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model;

/// <summary>The answer of the station lookup: the station's stream address and its details, as sent.</summary>
[XmlRoot("stations")]
public class Stations
{
    /// <summary>Address of the station's stream.</summary>
    [XmlElement("url")]
    public string? Url { get; set; }

    /// <summary>Audio format of the stream, such as "MP3".</summary>
    [XmlElement("encoding")]
    public string? Encoding { get; set; }

    /// <summary>Call sign of the station.</summary>
    [XmlElement("callsign")]
    public string? Callsign { get; set; }

    /// <summary>Address of the station's web site.</summary>
    [XmlElement("websiteurl")]
    public string? Websiteurl { get; set; }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Stations))
        .Add(nameof(Url), Url)
        .Add(nameof(Encoding), Encoding)
        .Add(nameof(Callsign), Callsign)
        .Add(nameof(Websiteurl), Websiteurl)
        .ToString();
}
