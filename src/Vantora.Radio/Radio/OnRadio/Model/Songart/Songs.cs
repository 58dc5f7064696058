using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Songart;

/// <summary>The answer shape of the service's song-art call (no call here requests it).</summary>
[XmlRoot("songs")]
public class Songs
{
    [XmlElement("song")]
    public Song? Song { get; set; }

    public override string ToString() => new TextForm(nameof(Songs)).Add(nameof(Song), Song).ToString();
}
