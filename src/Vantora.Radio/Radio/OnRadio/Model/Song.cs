using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model;

/// <summary>One song of a recommendation or top-songs answer; every text is trimmed when assigned.</summary>
[XmlRoot("song")]
public class Song
{
    /// <summary>
    /// Each field is null until its setter runs, so readers must expect null for elements the
    /// answer left out.
    /// </summary>
    private string? songartist;
    private string? songtitle;
    private string? currentlyPlaying;
    private string? callsign;
    private string? stationId;
    private string? band;

    /// <summary>Artist of the song.</summary>
    [XmlElement("songartist")]
    public string? Songartist
    {
        get => songartist;
        // Null is rejected here with an ArgumentNullException, so code that builds a song by hand
        // should skip the assignment when it has no value.
        set => songartist = TrimmedText.Of(value);
    }

    /// <summary>Title of the song.</summary>
    [XmlElement("songtitle")]
    public string? Songtitle
    {
        get => songtitle;
        set => songtitle = TrimmedText.Of(value);
    }

    /// <summary>Whether the song is playing now, as text ("true" or "false").</summary>
    [XmlElement("currently_playing")]
    public string? Currently_playing
    {
        get => currentlyPlaying;
        set => currentlyPlaying = TrimmedText.Of(value);
    }

    /// <summary>Call sign of the station.</summary>
    [XmlElement("callsign")]
    public string? Callsign
    {
        get => callsign;
        set => callsign = TrimmedText.Of(value);
    }

    /// <summary>Id of the station at the service.</summary>
    [XmlElement("station_id")]
    public string? Station_id
    {
        get => stationId;
        set => stationId = TrimmedText.Of(value);
    }

    /// <summary>Band of the station, such as "FM" or "AM".</summary>
    [XmlElement("band")]
    public string? Band
    {
        get => band;
        set => band = TrimmedText.Of(value);
    }

    /// <summary>What the station plays now.</summary>
    [XmlElement("playlist")]
    public Playlist? Playlist { get; set; }

    /// <summary>The station's stream.</summary>
    [XmlElement("uberurl")]
    public Uberurl? Uberurl { get; set; }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Song))
        .Add(nameof(Songartist), Songartist)
        .Add(nameof(Songtitle), Songtitle)
        .Add(nameof(Currently_playing), Currently_playing)
        .Add(nameof(Callsign), Callsign)
        .Add(nameof(Station_id), Station_id)
        .Add(nameof(Band), Band)
        .Add(nameof(Playlist), Playlist)
        .Add(nameof(Uberurl), Uberurl)
        .ToString();
}
