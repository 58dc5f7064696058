/*
 * Drives one cell of a station grid. Start hooks the cell to its player's events and fills the
 * fields from the station; from then on the handlers keep the buttons, colour and elapsed time in
 * step with playback, while Update polls the song title. Text typed into the fields is written
 * straight into the player's station object. Errors go to onErrorInfo, which asks the retry state
 * whether to schedule playLater or to log and stay stopped; Play, Stop, audio start and play time
 * feed that same state. Player must be assigned before Start runs, as the subscriptions are made
 * only there.
 */
using Vantora.Engine.Net;
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Demo;

/// <summary>
/// One station of the grid: its values (editable where the cell has fields), Play and Stop, its own
/// volume and the song it plays; a station that fails after it played is restarted (see
/// <see cref="StationRetry"/>). Main thread.
/// </summary>
public class GUIRadioStatic : Component
{
    public RadioPlayer? Player;
    public InputField? Name;
    public InputField? Url;
    public InputField? Bitrate;
    public InputField? Genere;
    public InputField? Rating;
    public Text? Station;
    public Text? Format;
    public Text? SongTitle;
    public Text? Elapsed;
    public GameObject? PlayButton;
    public GameObject? StopButton;
    public Image? MainImage;

    /// <summary>The cell's colour while its station plays.</summary>
    public Color PlayColor = new(0f, 1f, 0f, 64f / 255f);

    /// <summary>The cell's colour while stopped; the grid sets it by row.</summary>
    public Color StopColor = Color.white;

    /// <summary>Tries before giving up after errors.</summary>
    public int Retries = 3;

    private readonly StationRetry retry = new();
    /// <summary>
    /// The whole second last written to Elapsed. After a stop it is -1, which second 0 does not
    /// equal, so the first update of a new playback is written.
    /// </summary>
    private int lastPlaytime = -1;
    /// <summary>
    /// The player the handlers were attached to. It is kept apart from the public Player so that
    /// OnDisable detaches from the same object even if Player was reassigned; null means there is
    /// nothing to detach.
    /// </summary>
    private RadioPlayer? subscribed;

    public void Play()
    {
        // Drops a restart still waiting from an earlier error, which would otherwise start the
        // player again on top of this call.
        CancelInvoke(nameof(playLater));
        retry.UserPlayed();
        Player?.Play();
    }

    public void Stop()
    {
        CancelInvoke(nameof(playLater));
        retry.UserStopped();
        Player?.Stop();
    }

    public void ChangeVolume(float volume)
    {
        if (Player?.Source != null)
        {
            Player.Source.volume = volume;
        }
    }

    public void NameChanged(string text) => Edit(s => s.Name = text);

    public void StationChanged(string text) => Edit(s => s.Station = text);

    // The field shows the address with its password masked: left as shown, the address stays as written.
    public void UrlChanged(string text) => Edit(s => s.Url = text == AddressMask.Mask(s.Url) ? s.Url : text);

    public void GenresChanged(string text) => Edit(s => s.Genres = text);

    /// <summary>An integer becomes the nearest bitrate of the station's format; other text changes nothing.</summary>
    public void BitrateChanged(string text)
    {
        var station = Player?.Station;
        // Empty text, "128k" and "12.5" all fail to parse here; the station keeps its bitrate and
        // the field keeps what was typed.
        if (station == null || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return;
        }

        station.Bitrate = Helper.NearestBitrate(value, station.Format);
        // Shows the value really stored, which may differ from the one typed. Writing without
        // notification keeps this from raising another change event.
        Bitrate?.SetTextWithoutNotify(station.Bitrate.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A number becomes the rating, kept within 0 to 5; other text changes nothing.</summary>
    public void RatingChanged(string text)
    {
        var station = Player?.Station;
        if (station == null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return;
        }

        // Typing "7" stores 5 and "-1" stores 0; the field is then rewritten with the stored
        // value.
        station.Rating = Math.Clamp(value, 0f, 5f);
        Rating?.SetTextWithoutNotify(station.Rating.ToString(CultureInfo.InvariantCulture));
    }

    public void OpenUrl()
    {
        var address = Player?.Station?.Station;
        if (!string.IsNullOrEmpty(address))
        {
            Application.OpenURL(address);
        }
    }

    public void OpenSpotifyUrl()
    {
        if (Player != null)
        {
            Application.OpenURL(Player.RecordInfo.SpotifyUrl);
        }
    }

    protected override void Start()
    {
        subscribed = Player;
        if (Player == null)
        {
            return;
        }

        Player.OnPlaybackStart += onPlaybackStart;
        Player.OnPlaybackEnd += onPlaybackEnd;
        Player.OnAudioStart += onAudioStart;
        Player.OnAudioPlayTimeUpdate += onAudioPlayTimeUpdate;
        Player.OnBufferingProgressUpdate += onBufferingProgressUpdate;
        Player.OnErrorInfo += onErrorInfo;

        var station = Player.Station;
        if (station != null)
        {
            // Filled without notification, since change events would send the shown text back
            // through the Changed methods into the station.
            Name?.SetTextWithoutNotify(station.Name ?? string.Empty);
            // UrlChanged compares the field with this same mask to recognise an untouched address,
            // so both must keep using the same masking; otherwise the masked text would replace
            // the stored address.
            Url?.SetTextWithoutNotify(AddressMask.Mask(station.Url));
            Genere?.SetTextWithoutNotify(station.Genres ?? string.Empty);
            Bitrate?.SetTextWithoutNotify(station.Bitrate.ToString(CultureInfo.InvariantCulture));
            Rating?.SetTextWithoutNotify(station.Rating.ToString(CultureInfo.InvariantCulture));
            SetText(Station, BaseHelper.CleanUrl(station.Station, true, true, true) ?? string.Empty);
            SetText(Format, station.Format.ToString());
        }

        // The player may already be running when the cell starts, so the look is taken from its
        // state.
        ShowPlaying(Player.isPlayback);
        SetText(Elapsed, Constants.TEXT_STOPPED);
    }

    protected override void OnDisable()
    {
        if (subscribed == null)
        {
            return;
        }

        subscribed.OnPlaybackStart -= onPlaybackStart;
        subscribed.OnPlaybackEnd -= onPlaybackEnd;
        subscribed.OnAudioStart -= onAudioStart;
        subscribed.OnAudioPlayTimeUpdate -= onAudioPlayTimeUpdate;
        subscribed.OnBufferingProgressUpdate -= onBufferingProgressUpdate;
        subscribed.OnErrorInfo -= onErrorInfo;
        subscribed = null;
    }

    protected override void Update()
    {
        SetText(SongTitle, Player != null && Player.isPlayback ? Player.RecordInfo.StreamTitle : string.Empty);
    }

    private void onPlaybackStart(RadioStation station) => ShowPlaying(true);

    private void onPlaybackEnd(RadioStation station)
    {
        ShowPlaying(false);
        lastPlaytime = -1;
        SetText(Elapsed, Constants.TEXT_STOPPED);
    }

    private void onAudioStart(RadioStation station) => retry.AudioStarted();

    private void onAudioPlayTimeUpdate(RadioStation station, float playtime)
    {
        // Passed on before the whole-second check, so the retry state gets every update: 12.2 and
        // 12.7 both reach it, though only the first rewrites the label.
        retry.Played(playtime);
        var whole = (int)playtime;
        if (whole != lastPlaytime)
        {
            lastPlaytime = whole;
            SetText(Elapsed, BaseHelper.FormatSecondsToHourMinSec(playtime));
        }
    }

    private void onBufferingProgressUpdate(RadioStation station, float progress) =>
        SetText(Elapsed, Constants.TEXT_BUFFER + progress.ToString("0%", CultureInfo.InvariantCulture));

    private void onErrorInfo(RadioStation? station, string info)
    {
        // The player may report one failure twice (when it happens and when its routine ends).
        if (IsInvoking(nameof(playLater)))
        {
            return;
        }

        // Copied at each error, so a changed Retries counts from the next failure on.
        retry.Retries = Retries;
        // Stops the player directly: the cell's own Stop would record a stop by the user, and
        // playLater would then refuse to restart.
        Player?.Stop();
        // Resets the cell without waiting for the player's end event; running it twice gives the
        // same result. The handler ignores its argument, so a blank station will do.
        onPlaybackEnd(station ?? new RadioStation());
        switch (retry.Decide())
        {
            case RetryDecision.NotStarted:
                Log.Error("Could not start the station '" + (Player?.Station?.Name ?? string.Empty) + "'! Please try another station. " + Environment.NewLine + info, this);
                break;
            case RetryDecision.Restart:
                Log.Warning(StationRetry.RestartText(info), this);
                // While this call is pending, IsInvoking is true and further error reports are
                // ignored.
                Invoke(nameof(playLater), retry.delay);
                break;
            default:
                Log.Error(retry.GiveUpText(info), this);
                break;
        }
    }

    /// <summary>
    /// Starts the player directly instead of through Play, which would report an automatic restart
    /// to the retry state as a play by the user.
    /// </summary>
    private void playLater()
    {
        if (!retry.isStoppedByUser)
        {
            Player?.Play();
        }
    }

    private void ShowPlaying(bool playing)
    {
        PlayButton?.SetActive(!playing);
        StopButton?.SetActive(playing);
        if (MainImage != null)
        {
            MainImage.color = playing ? PlayColor : StopColor;
        }
    }

    private void Edit(Action<RadioStation> edit)
    {
        if (Player?.Station != null)
        {
            edit(Player.Station);
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
