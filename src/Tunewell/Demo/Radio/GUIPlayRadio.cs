using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;

namespace Vantora.Radio.Demo;

/// <summary>
/// The now-playing view of a catalogue player: shows or hides the Play and Stop controls (what they
/// invoke is bound in the scene) and shows the station, the song, the next song and the times.
/// Main thread.
/// </summary>
public class GUIPlayRadio : GUIPlayerView
{
    public SimplePlayer? Player;
    public GameObject? PlayButton;
    public GameObject? StopButton;

    protected override BasePlayer? watched => Player;

    protected override int pollEvery => 30;

    protected override bool isPlayerMissing => Player == null || Player.Player == null;

    protected override void ShowControls(bool playing)
    {
        Show(PlayButton, !playing);
        Show(StopButton, playing);
    }

    protected override void onPlaybackStart(RadioStation station)
    {
        base.onPlaybackStart(station);
        SetText(Station, station.Name ?? string.Empty);
    }

    protected override void onErrorInfo(RadioStation? station, string info) => ShowFailure(station, FailureReason.Of(info));

    protected override void Poll()
    {
        if (Player != null && Player.isPlayback)
        {
            SetText(Station, Player.CurrentStation?.Name ?? string.Empty);
        }
    }
}
