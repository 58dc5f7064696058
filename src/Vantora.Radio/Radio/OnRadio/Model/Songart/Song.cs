using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Songart;

/// <summary>The cover art of one song in the song-art answer; texts are kept as sent.</summary>
[XmlRoot("song")]
public class Song
{
    /// <summary>Address of the album cover.</summary>
    [XmlElement("arturl")]
    public string? Arturl { get; set; }

    /// <summary>Artist of the song.</summary>
    [XmlElement("artist")]
    public string? Artist { get; set; }

    /// <summary>Title of the song.</summary>
    [XmlElement("title")]
    public string? Title { get; set; }

    /// <summary>Album of the song.</summary>
    [XmlElement("album")]
    public string? Album { get; set; }

    /// <summary>Size of the album cover, as the service writes it.</summary>
    [XmlElement("size")]
    public string? Size { get; set; }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Song))
        .Add(nameof(Arturl), Arturl)
        .Add(nameof(Artist), Artist)
        .Add(nameof(Title), Title)
        .Add(nameof(Album), Album)
        .Add(nameof(Size), Size)
        .ToString();
}
