using System.Globalization;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Demo;

/// <summary>
/// The catalogue view: play, stop, next and previous buttons enabled as the catalogue player
/// allows, the filter inputs of the catalogue player and the number of stations that pass them.
/// Main thread.
/// </summary>
public class GUIPlayStation : GUIPlayerView
{
    public SimplePlayer? Player;
    public Button? PlayButton;
    public Button? StopButton;
    public Button? NextButton;
    public Button? PreviousButton;
    public Text? StationsNumberText;

    protected override BasePlayer? watched => Player;

    protected override int pollEvery => 20;

    protected override bool isPlayerMissing => Player == null || Player.Player == null;

    public void OpenLyricsUrl()
    {
        if (current != null)
        {
            Application.OpenURL(current.LyricsUrl);
        }
    }

    public void FilterStations(string text) => EditFilter(f => f.Station = text);

    public void FilterGenre(string text) => EditFilter(f => f.Genres = text);

    public void FilterRatingMin(string text) => EditFilter(f => f.RatingMin = ParseRating(text));

    public void FilterRatingMax(string text) => EditFilter(f => f.RatingMax = ParseRating(text));

    protected override void ShowAtStart()
    {
        Enable(PlayButton, false);
        Enable(StopButton, false);
        Enable(NextButton, false);
        Enable(PreviousButton, false);
    }

    protected override void ShowControls(bool playing)
    {
        Enable(PlayButton, !playing);
        Enable(StopButton, playing);
    }

    protected override void Subscribe(BasePlayer player) => ((SimplePlayer)player).OnProviderReady += onProviderReady;

    protected override void Unsubscribe(BasePlayer player) => ((SimplePlayer)player).OnProviderReady -= onProviderReady;

    protected override void onErrorInfo(RadioStation? station, string info) => ShowFailure(station, FailureReason.Of(info));

    protected override void Poll()
    {
        if (Player == null)
        {
            return;
        }

        SetText(StationsNumberText, Player.CountStations() + " / " + (Player.Manager?.Stations.Count ?? 0));
        SetText(Station, Player.isPlayback ? Player.CurrentStation?.Name ?? string.Empty : failedStation ?? Constants.TEXT_QUESTIONMARKS);
    }

    private void onProviderReady()
    {
        Enable(NextButton, true);
        Enable(PreviousButton, true);
        Enable(PlayButton, true);
        SetText(ElapsedTime, Constants.TEXT_STOPPED);
    }

    private void EditFilter(Action<RadioFilter> edit)
    {
        if (Player == null)
        {
            return;
        }

        Player.Filter ??= new RadioFilter();
        edit(Player.Filter);
    }

    private static float ParseRating(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;
}
