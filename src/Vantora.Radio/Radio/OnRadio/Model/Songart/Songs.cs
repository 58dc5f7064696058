using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Songart;

/// <summary>The answer shape of the service's song-art call (no call here requests it).</summary>
[XmlRoot("songs")]
public class Songs
{
    /// <summary>The song of the answer, or null when it has none.</summary>
    [XmlElement("song")]
    public Song? Song { get; set; }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Songs)).Add(nameof(Song), Song).ToString();
}
