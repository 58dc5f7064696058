using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Play;

/// <summary>The answer of the playlist search: the stations that play a matching song, in answer order.</summary>
[XmlRoot("playlist")]
public class Playlist
{
    /// <summary>The station entries of the answer, in answer order.</summary>
    [XmlElement("station")]
    public List<Station> Station { get; set; } = [];

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Playlist)).Add(nameof(Station), Station).ToString();
}
