using System.ComponentModel;
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Model;

namespace Vantora.Radio.Demo;

/// <summary>
/// Plays a player with the station data typed into input fields: filled fields go into the
/// player's station, empty ones show the station's value. Playing starts in the first frame after
/// entry; the action is done in the second. Main thread.
/// </summary>
[Description("Plays a RadioPlayer with the station data of input fields.")]
[HelpUrl("docs/scripting.md#radioplayui")]
public class RadioPlayUI : BaseRadioAction
{
    [Heading("Station Settings")]
    [Description("Name of the radio station.")]
    public InputField? RadioName;

    [Description("Streaming-URL of the station.")]
    public InputField? Url;

    [Description("Name of the station.")]
    public InputField? Station;

    [Description("Add a RadioPlayer (default: random player in scene).")]
    [RequiredField]
    public RadioPlayer? RadioPlayer;

    /// <summary>Whether this visit has started the player.</summary>
    public bool started { get; private set; }

    public override void OnEnter()
    {
        RadioPlayer = resolve(RadioPlayer);
        if (RadioPlayer == null)
        {
            Log.Warning(PLAYER_MISSING, machine);
            return;
        }

        started = false;
        var station = RadioPlayer.Station ??= new RadioStation();
        station.Name = exchange(RadioName, station.Name);
        station.Url = exchange(Url, station.Url);
        station.Station = exchange(Station, station.Station);
    }

    public override void OnUpdate()
    {
        if (RadioPlayer != null && !started)
        {
            RadioPlayer.Play();
            started = true;
            return;
        }

        done();
    }

    /// <summary>The field's text when it has one; otherwise the station's value, which the field then shows.</summary>
    private static string? exchange(InputField? field, string? stationValue)
    {
        if (field == null)
        {
            return stationValue;
        }

        if (field.text.Length > 0)
        {
            return field.text;
        }

        field.text = stationValue ?? string.Empty;
        return stationValue;
    }
}
