using System.Xml.Serialization;

namespace Vantora.Radio.OnRadio.Model.Darstations;

/// <summary>The answer shape of the service's station-details call (no call here requests it).</summary>
[XmlRoot("stations")]
public class Stations
{
    /// <summary>The station of the answer, or null when it has none.</summary>
    [XmlElement("station")]
    public Station? Station { get; set; }

    /// <inheritdoc />
    public override string ToString() => new TextForm(nameof(Stations)).Add(nameof(Station), Station).ToString();
}
