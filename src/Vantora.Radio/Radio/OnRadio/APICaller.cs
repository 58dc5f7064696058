using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.OnRadio.Model;
using Description = System.ComponentModel.DescriptionAttribute;

namespace Vantora.Radio.OnRadio;

/// <summary>
/// Searches songs with a record service when it starts, looks up the stream of the station that
/// plays the first song found, and plays that stream on a radio player — at most once in its life.
/// Set the three fields in the scene before the object becomes active. Main thread.
/// </summary>
public class APICaller : Component
{
    /// <summary>Radio player that plays the station found.</summary>
    [Description("Radio player that plays the station found.")]
    public RadioPlayer? Player;

    /// <summary>Service that searches the songs.</summary>
    [Description("Service that searches the songs.")]
    public BaseRecordService? RecordService;

    /// <summary>Service that looks up the stream of the first song's station.</summary>
    [Description("Service that looks up the stream of the first song's station.")]
    public StationService? StationService;

    private List<RecordInfoExt>? records;
    private Stations? station;
    private bool isAlreadyPlaying;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (RecordService != null)
        {
            RecordService.OnQueryComplete += OnRecordQueryComplete;
        }

        if (StationService != null)
        {
            StationService.OnQueryComplete += OnStationQueryComplete;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (RecordService != null)
        {
            RecordService.OnQueryComplete -= OnRecordQueryComplete;
        }

        if (StationService != null)
        {
            StationService.OnQueryComplete -= OnStationQueryComplete;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (RecordService == null || StationService == null || Player == null)
        {
            Log.Warning("'" + nameof(RecordService) + "', '" + nameof(StationService) + "' and '" + nameof(Player) + "' must be set.", this);
            return;
        }

        RecordService.Query();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (isAlreadyPlaying || station == null || Player == null)
        {
            return;
        }

        isAlreadyPlaying = true;
        var url = station.Url?.Trim();

        // The address comes from the network: only a web stream may be played, never a local file.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("The station has no web stream address: " + station, this);
            return;
        }

        Player.Station ??= new RadioStation(station.Callsign, url, AudioFormat.MP3);
        Player.Station.Url = url;
        Player.Play();
    }

    private void OnRecordQueryComplete()
    {
        records = RecordService!.Records;
        if (records.Count > 0)
        {
            StationService!.StationId = records[0].StationId;
            StationService.Query();
        }
        else
        {
            Log.Warning("No songs found!", this);
        }
    }

    private void OnStationQueryComplete() => station = StationService!.Station;
}
