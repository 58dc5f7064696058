using System.Xml.Serialization;
using Vantora.Engine.Platform;

namespace Vantora.Radio.OnRadio.Model;

/// <summary>
/// The stream block inside a song; every text is trimmed when assigned. An encoding that does not
/// name MP3 is stored all the same, with a warning, since the players here expect MP3 streams.
/// </summary>
[XmlRoot("uberurl")]
public class Uberurl
{
    private string? url;
    private string? encoding;
    private string? callsign;
    private string? websiteurl;
    private string? stationId;

    /// <summary>Address of the station's stream.</summary>
    [XmlElement("url")]
    public string? Url
    {
        get => url;
        set => url = TrimmedText.Of(value);
    }

    /// <summary>Audio format of the stream, such as "MP3".</summary>
    [XmlElement("encoding")]
    public string? Encoding
    {
        get => encoding;
        set
        {
            encoding = TrimmedText.Of(value);
            if (!encoding.Contains("MP3", StringComparison.Ordinal))
            {
                Log.Warning("Not correct encoded: " + this);
            }
        }
    }

    /// <summary>Call sign of the station.</summary>
    [XmlElement("callsign")]
    public string? Callsign
    {
        get => callsign;
        set => callsign = TrimmedText.Of(value);
    }

    /// <summary>Address of the station's web site.</summary>
    [XmlElement("websiteurl")]
    public string? Websiteurl
    {
        get => websiteurl;
        set => websiteurl = TrimmedText.Of(value);
    }

    /// <summary>Id of the station at the service.</summary>
    [XmlElement("station_id")]
    public string? Station_id
    {
        get => stationId;
        set => stationId = TrimmedText.Of(value);
    }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Uberurl))
        .Add(nameof(Url), Url)
        .Add(nameof(Encoding), Encoding)
        .Add(nameof(Callsign), Callsign)
        .Add(nameof(Websiteurl), Websiteurl)
        .Add(nameof(Station_id), Station_id)
        .ToString();
}
