using System.ComponentModel;
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Demo;

/// <summary>
/// Plays a player with the station data it is given: texts that are set go into the player's
/// station, empty ones are filled from it; sizes other than 0 go into the station and the player.
/// Done at once, also when there is no player. Main thread.
/// </summary>
[Description("Plays a RadioPlayer with the given station data.")]
[HelpUrl("docs/scripting.md#radioplay")]
public class RadioPlay : BaseRadioAction
{
    [Heading("Station Settings")]
    [Description("Name of the radio station.")]
    public FlowString RadioName = new();

    [Description("Streaming-URL of the station.")]
    public FlowString Url = new();

    [Description("Name of the station.")]
    public FlowString Station = new();

    [Heading("Stream Settings")]
    [Description("Bitrate in kbit/s (default: 128).")]
    public FlowInt Bitrate = new(Config.DEFAULT_BITRATE);

    // The defaults in these two tooltips are the ones the action is really made with.
    [Description("Size of the streaming-chunk in KB (default: 16).")]
    [RequiredField]
    public FlowInt ChunkSize = new(Config.DEFAULT_CHUNKSIZE);

    [Description("Size of the local buffer in KB (default: 64).")]
    [RequiredField]
    public FlowInt BufferSize = new(Config.DEFAULT_BUFFERSIZE);

    [Heading("Memory Settings")]
    [Description("Size of cache stream in KB (default: 2048).")]
    [RequiredField]
    public FlowInt CacheStreamSize = new(Config.DEFAULT_CACHESTREAMSIZE);

    [Description("Add a RadioPlayer (default: random player in scene).")]
    [RequiredField]
    public RadioPlayer? RadioPlayer;

    public override void OnEnter()
    {
        RadioPlayer = resolve(RadioPlayer);
        if (RadioPlayer == null)
        {
            Log.Error(PLAYER_MISSING, machine);
        }
        else
        {
            // A player without a station would drop the texts given here; they describe a new one.
            var station = RadioPlayer.Station ??= new RadioStation();
            station.Name = exchange(RadioName, station.Name);
            station.Url = exchange(Url, station.Url);
            station.Station = exchange(Station, station.Station);
            if (Bitrate.value != 0)
            {
                station.Bitrate = Bitrate.value;
            }

            if (ChunkSize.value != 0)
            {
                station.ChunkSize = ChunkSize.value;
            }

            if (BufferSize.value != 0)
            {
                station.BufferSize = BufferSize.value;
            }

            if (CacheStreamSize.value != 0)
            {
                RadioPlayer.CacheStreamSize = CacheStreamSize.value;
            }

            RadioPlayer.Play();
        }

        done();
    }

    /// <summary>The parameter's text when it has one; otherwise the station's value, which the parameter then shows.</summary>
    private static string? exchange(FlowString parameter, string? stationValue)
    {
        if (parameter.value.Length > 0)
        {
            return parameter.value;
        }

        parameter.value = stationValue ?? string.Empty;
        return stationValue;
    }
}
