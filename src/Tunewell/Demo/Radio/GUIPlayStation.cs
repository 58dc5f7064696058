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

    /// <summary>What Play, Next and Previous say, leaving what plays playing, when no station passes the filters.</summary>
    public const string NOTHING_PASSES = "No station passes the filters: clear or change them.";

    // The station whose playback runs: a filter change gives the catalogue its next station at once.
    private RadioStation? playing;

    /// <summary>The catalogue's current station, the next that passes the filters after a filter change.</summary>
    public void Play() => Step(p => p.Play());

    /// <summary>The catalogue's next station that passes the filters.</summary>
    public void Next() => Step(p => p.Next());

    /// <summary>The catalogue's previous station that passes the filters.</summary>
    public void Previous() => Step(p => p.Previous());

    public void OpenLyricsUrl()
    {
        // No song is known before the first record change. The last one is kept after playback
        // stops, so its lyrics can still be opened then.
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
        // ShowControls does not touch next and previous, so they stay disabled until
        // onProviderReady enables them.
        Enable(NextButton, false);
        Enable(PreviousButton, false);
    }

    protected override void ShowControls(bool playing)
    {
        Enable(PlayButton, !playing);
        Enable(StopButton, playing);
    }

    /// <summary>
    /// The cast holds because the base class passes the object it read from watched, which here is
    /// the SimplePlayer.
    /// </summary>
    protected override void Subscribe(BasePlayer player) => ((SimplePlayer)player).OnProviderReady += onProviderReady;

    protected override void Unsubscribe(BasePlayer player) => ((SimplePlayer)player).OnProviderReady -= onProviderReady;

    protected override void onErrorInfo(RadioStation? station, string info) => ShowFailure(station, FailureReason.Of(info));

    protected override void onPlaybackStart(RadioStation station)
    {
        playing = station;
        base.onPlaybackStart(station);
    }

    protected override void Poll()
    {
        if (Player == null)
        {
            return;
        }

        SetText(StationsNumberText, Player.CountStations() + " / " + (Player.Manager?.Stations.Count ?? 0));
        SetText(Station, Player.isPlayback ? playing?.Name ?? string.Empty : failedStation ?? Constants.TEXT_QUESTIONMARKS);
    }

    private void onProviderReady()
    {
        Enable(NextButton, true);
        Enable(PreviousButton, true);
        Enable(PlayButton, true);
        SetText(ElapsedTime, Constants.TEXT_STOPPED);
    }

    // With nothing to go to, the catalogue would try a station that is none and report it unreachable.
    private void Step(Action<SimplePlayer> step)
    {
        if (Player == null)
        {
            return;
        }

        if (Player.CountStations() == 0)
        {
            SetText(ErrorText, NOTHING_PASSES);
            return;
        }

        step(Player);
    }

    private void EditFilter(Action<RadioFilter> edit)
    {
        if (Player == null)
        {
            return;
        }

        // The filter is created on the first edit and then changed in place, so the values of the
        // other inputs are kept.
        Player.Filter ??= new RadioFilter();
        edit(Player.Filter);
    }

    /// <summary>
    /// Parses with a decimal point whatever the system's culture: "3.5" gives 3.5, while "3,5",
    /// empty text and other text that is no number give 0.
    /// </summary>
    private static float ParseRating(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;
}
