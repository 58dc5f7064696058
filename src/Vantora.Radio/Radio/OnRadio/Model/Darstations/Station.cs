using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Darstations;

/// <summary>The details of one station in the station-details answer; texts are kept as sent.</summary>
[XmlRoot("station")]
public class Station
{
    /// <summary>Id of the station at the service.</summary>
    [XmlElement("station_id")]
    public string? Station_id { get; set; }

    /// <summary>Call sign of the station.</summary>
    [XmlElement("callsign")]
    public string? Callsign { get; set; }

    /// <summary>Dial position of the station, such as "101.1".</summary>
    [XmlElement("dial")]
    public string? Dial { get; set; }

    /// <summary>Band of the station, such as "FM" or "AM".</summary>
    [XmlElement("band")]
    public string? Band { get; set; }

    /// <summary>First line of the station's postal address.</summary>
    [XmlElement("address1")]
    public string? Address1 { get; set; }

    /// <summary>Second line of the station's postal address.</summary>
    [XmlElement("address2")]
    public string? Address2 { get; set; }

    /// <summary>City of the station.</summary>
    [XmlElement("city")]
    public string? City { get; set; }

    /// <summary>State or region of the station.</summary>
    [XmlElement("state")]
    public string? State { get; set; }

    /// <summary>Country of the station.</summary>
    [XmlElement("country")]
    public string? Country { get; set; }

    /// <summary>Postal code of the station.</summary>
    [XmlElement("zipcode")]
    public string? Zipcode { get; set; }

    /// <summary>Slogan of the station.</summary>
    [XmlElement("slogan")]
    public string? Slogan { get; set; }

    /// <summary>Telephone number of the station.</summary>
    [XmlElement("phone")]
    public string? Phone { get; set; }

    /// <summary>E-mail address of the station.</summary>
    [XmlElement("email")]
    public string? Email { get; set; }

    /// <summary>Main genre of the station.</summary>
    [XmlElement("ubergenre")]
    public string? Ubergenre { get; set; }

    /// <summary>Genre of the station.</summary>
    [XmlElement("genre")]
    public string? Genre { get; set; }

    /// <summary>Language of the station.</summary>
    [XmlElement("language")]
    public string? Language { get; set; }

    /// <summary>Address of the station's web site.</summary>
    [XmlElement("websiteurl")]
    public string? Websiteurl { get; set; }

    /// <summary>Address of the station's logo.</summary>
    [XmlElement("imageurl")]
    public string? Imageurl { get; set; }

    /// <summary>Description of the station.</summary>
    [XmlElement("description")]
    public string? Description { get; set; }

    /// <summary>Audio format of the stream, such as "MP3".</summary>
    [XmlElement("encoding")]
    public string? Encoding { get; set; }

    /// <summary>Bitrate of the stream in kbit/s, as text.</summary>
    [XmlElement("bitrate")]
    public string? Bitrate { get; set; }

    /// <summary>Status of the station at the service.</summary>
    [XmlElement("status")]
    public string? Status { get; set; }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Station))
        .Add(nameof(Station_id), Station_id)
        .Add(nameof(Callsign), Callsign)
        .Add(nameof(Dial), Dial)
        .Add(nameof(Band), Band)
        .Add(nameof(Address1), Address1)
        .Add(nameof(Address2), Address2)
        .Add(nameof(City), City)
        .Add(nameof(State), State)
        .Add(nameof(Country), Country)
        .Add(nameof(Zipcode), Zipcode)
        .Add(nameof(Slogan), Slogan)
        .Add(nameof(Phone), Phone)
        .Add(nameof(Email), Email)
        .Add(nameof(Ubergenre), Ubergenre)
        .Add(nameof(Genre), Genre)
        .Add(nameof(Language), Language)
        .Add(nameof(Websiteurl), Websiteurl)
        .Add(nameof(Imageurl), Imageurl)
        .Add(nameof(Description), Description)
        .Add(nameof(Encoding), Encoding)
        .Add(nameof(Bitrate), Bitrate)
        .Add(nameof(Status), Status)
        .ToString();
}
