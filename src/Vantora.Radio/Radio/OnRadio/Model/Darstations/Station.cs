/*
 * Maps the station element of a station-details answer to an object. An XmlSerializer creates it
 * through the implicit parameterless constructor and fills each property whose XmlElement name
 * matches a child element. Stations in the same namespace holds one such object and prints it
 * through ToString. The properties are independent nullable strings, so the order of assignment
 * does not matter.
 */
using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Darstations;

/// <summary>The details of one station in the station-details answer; texts are kept as sent.</summary>
[XmlRoot("station")]
public class Station
{
    /// <summary>
    /// The attribute text, not the property name, ties the value to the XML, and matching is
    /// case-sensitive. An absent element leaves the property null, while an empty one gives an
    /// empty string.
    /// </summary>
    [XmlElement("station_id")]
    public string? Station_id { get; set; }

    [XmlElement("callsign")]
    public string? Callsign { get; set; }

    [XmlElement("dial")]
    public string? Dial { get; set; }

    [XmlElement("band")]
    public string? Band { get; set; }

    [XmlElement("address1")]
    public string? Address1 { get; set; }

    [XmlElement("address2")]
    public string? Address2 { get; set; }

    [XmlElement("city")]
    public string? City { get; set; }

    [XmlElement("state")]
    public string? State { get; set; }

    [XmlElement("country")]
    public string? Country { get; set; }

    [XmlElement("zipcode")]
    public string? Zipcode { get; set; }

    [XmlElement("slogan")]
    public string? Slogan { get; set; }

    [XmlElement("phone")]
    public string? Phone { get; set; }

    [XmlElement("email")]
    public string? Email { get; set; }

    [XmlElement("ubergenre")]
    public string? Ubergenre { get; set; }

    [XmlElement("genre")]
    public string? Genre { get; set; }

    [XmlElement("language")]
    public string? Language { get; set; }

    [XmlElement("websiteurl")]
    public string? Websiteurl { get; set; }

    [XmlElement("imageurl")]
    public string? Imageurl { get; set; }

    [XmlElement("description")]
    public string? Description { get; set; }

    [XmlElement("encoding")]
    public string? Encoding { get; set; }

    /// <summary>
    /// Held as text, so an answer such as "128k" still deserializes; a caller that needs a number
    /// has to parse it and handle null.
    /// </summary>
    [XmlElement("bitrate")]
    public string? Bitrate { get; set; }

    [XmlElement("status")]
    public string? Status { get; set; }

    /// <summary>
    /// Labels come from nameof, so renaming a property changes this output but not the XML mapping.
    /// A null value and an empty one both print as Dial=''.
    /// </summary>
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
