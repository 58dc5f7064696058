using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Songart;

/// <summary>The cover art of one song in the song-art answer; texts are kept as sent.</summary>
[XmlRoot("song")]
public class Song
{
    [XmlElement("arturl")]
    public string? Arturl { get; set; }

    [XmlElement("artist")]
    public string? Artist { get; set; }

    [XmlElement("title")]
    public string? Title { get; set; }

    [XmlElement("album")]
    public string? Album { get; set; }

    [XmlElement("size")]
    public string? Size { get; set; }

    public override string ToString() => new TextForm(nameof(Song))
        .Add(nameof(Arturl), Arturl)
        .Add(nameof(Artist), Artist)
        .Add(nameof(Title), Title)
        .Add(nameof(Album), Album)
        .Add(nameof(Size), Size)
        .ToString();
}
