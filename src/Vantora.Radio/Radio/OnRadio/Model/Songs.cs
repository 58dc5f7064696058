using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model;

/// <summary>The answer of the recommendation and top-songs calls: the songs found, in answer order.</summary>
[XmlRoot("songs")]
public class Songs
{
    /// <summary>The song entries of the answer, in answer order.</summary>
    [XmlElement("song")]
    public List<Song> Song { get; set; } = [];

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Songs)).Add(nameof(Song), Song).ToString();
}
