using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model;

/// <summary>The answer of the station lookup: the station's stream address and its details, as sent.</summary>
[XmlRoot("stations")]
public class Stations
{
    [XmlElement("url")]
    public string? Url { get; set; }

    [XmlElement("encoding")]
    public string? Encoding { get; set; }

    [XmlElement("callsign")]
    public string? Callsign { get; set; }

    [XmlElement("websiteurl")]
    public string? Websiteurl { get; set; }

    public override string ToString() => new TextForm(nameof(Stations))
        .Add(nameof(Url), Url)
        .Add(nameof(Encoding), Encoding)
        .Add(nameof(Callsign), Callsign)
        .Add(nameof(Websiteurl), Websiteurl)
        .ToString();
}
