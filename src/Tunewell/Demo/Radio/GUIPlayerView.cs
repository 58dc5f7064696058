using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Demo;

/// <summary>
/// What the single-station views share: the labels of a playback (station, times, bytes, the song
/// and the next one) kept current from the watched player's events, and the stopped look. Every
/// label is optional. Main thread; subscribed while enabled.
/// </summary>
public abstract class GUIPlayerView : Component
{
    public Image? MainImage;
    public Text? Station;
    public Text? ElapsedTime;
    public Text? ErrorText;
    public Text? ElapsedRecordTime;
    public Text? RecordTitle;
    public Text? RecordArtist;
    public Text? DownloadSizeStation;
    public Text? ElapsedStationTime;
    public Text? NextRecordTitle;
    public Text? NextRecordArtist;
    public Text? NextRecordDelay;

    /// <summary>The image's colour while a station plays.</summary>
    public Color PlayColor = new(0f, 1f, 0f, 64f / 255f);

    private Color stoppedColor = Color.white;
    private int lastPlaytime = -1;
    private int lastRecordPlaytime = -1;

    // Playbacks started and not yet ended: a run that a new Play replaced (Return in the own
    // address, Next) may end after the new one started, and must not show the view stopped.
    private int running;
    private RecordInfo? currentRecord;
    private RecordInfo? nextRecord;
    /// <summary>
    /// The instance the handlers were attached to, kept so that OnDisable detaches from it even if
    /// the view's player field has changed since.
    /// </summary>
    private BasePlayer? subscribed;

    /// <summary>The player whose events this view shows, or null when it is not set up.</summary>
    protected abstract BasePlayer? watched { get; }

    /// <summary>Polling interval in frames.</summary>
    protected abstract int pollEvery { get; }

    /// <summary>The player is missing (for the catalogue views also its radio player).</summary>
    protected virtual bool isPlayerMissing => watched == null;

    public void OpenUrl()
    {
        var address = watched?.CurrentStation?.Station;
        // Covers a missing player, no current station and a station without an address alike:
        // nothing is opened.
        if (!string.IsNullOrEmpty(address))
        {
            Application.OpenURL(address);
        }
    }

    public void OpenSpotifyUrl()
    {
        if (currentRecord != null)
        {
            Application.OpenURL(currentRecord.SpotifyUrl);
        }
    }

    /// <summary>The song now playing, as the last record change reported it.</summary>
    protected RecordInfo? current => currentRecord;

    /// <summary>The name of the station whose failure is shown, until the next playback starts.</summary>
    protected string? failedStation { get; private set; }

    protected override void Start()
    {
        // Affects only the message. The rest of the start-up runs without a player too, so the
        // view still gets its stopped look.
        if (isPlayerMissing)
        {
            SetText(ErrorText, "'Player' is null!");
            Log.Error("'Player' is null!", this);
        }
        else
        {
            SetText(ErrorText, string.Empty);
        }

        ShowAtStart();
        if (MainImage != null)
        {
            // Must be read before ShowStopped, which writes stoppedColor to the image; the other
            // way round, the image's own colour would be lost to white.
            stoppedColor = MainImage.color;
        }

        ShowStopped();
    }

    /// <summary>The labels at start, before the stopped state is shown.</summary>
    protected virtual void ShowAtStart()
    {
        SetText(ElapsedTime, Constants.TEXT_STOPPED);
        SetText(Station, Constants.TEXT_QUESTIONMARKS);
    }

    protected override void OnEnable()
    {
        subscribed = watched;
        running = 0;
        if (subscribed == null)
        {
            return;
        }

        subscribed.OnPlaybackStart += onPlaybackStart;
        subscribed.OnPlaybackEnd += onPlaybackEnd;
        subscribed.OnAudioPlayTimeUpdate += onAudioPlayTimeUpdate;
        subscribed.OnBufferingProgressUpdate += onBufferingProgressUpdate;
        subscribed.OnErrorInfo += onErrorInfo;
        subscribed.OnRecordChange += onRecordChange;
        subscribed.OnRecordPlayTimeUpdate += onRecordPlayTimeUpdate;
        subscribed.OnNextRecordChange += onNextRecordChange;
        subscribed.OnNextRecordDelayUpdate += onNextRecordDelayUpdate;
        Subscribe(subscribed);
    }

    protected override void OnDisable()
    {
        if (subscribed == null)
        {
            return;
        }

        // Must mirror the list in OnEnable; a handler left attached would keep updating the labels
        // of a disabled view and run twice per event once it is enabled again.
        subscribed.OnPlaybackStart -= onPlaybackStart;
        subscribed.OnPlaybackEnd -= onPlaybackEnd;
        subscribed.OnAudioPlayTimeUpdate -= onAudioPlayTimeUpdate;
        subscribed.OnBufferingProgressUpdate -= onBufferingProgressUpdate;
        subscribed.OnErrorInfo -= onErrorInfo;
        subscribed.OnRecordChange -= onRecordChange;
        subscribed.OnRecordPlayTimeUpdate -= onRecordPlayTimeUpdate;
        subscribed.OnNextRecordChange -= onNextRecordChange;
        subscribed.OnNextRecordDelayUpdate -= onNextRecordDelayUpdate;
        Unsubscribe(subscribed);
        subscribed = null;
    }

    /// <summary>Subscriptions of a view beyond the shared ones.</summary>
    protected virtual void Subscribe(BasePlayer player)
    {
    }

    protected virtual void Unsubscribe(BasePlayer player)
    {
    }

    protected override void Update()
    {
        // An interval of 20 lets frames 20, 40 and 60 through. An override of pollEvery must not
        // return 0, as the remainder would throw.
        if (Time.frameCount % pollEvery != 0)
        {
            return;
        }

        // Once the announced song is the one playing, it is no longer the next one. Checking here
        // rather than in a record handler works whichever of the two events comes first.
        if (nextRecord != null && nextRecord.Equals(currentRecord))
        {
            SetText(NextRecordTitle, string.Empty);
            SetText(NextRecordArtist, string.Empty);
        }

        Poll();
    }

    /// <summary>What a view refreshes every <see cref="pollEvery"/> frames.</summary>
    protected abstract void Poll();

    /// <summary>Shows Play or Stop as the only available control.</summary>
    protected abstract void ShowControls(bool playing);

    protected abstract void onErrorInfo(RadioStation? station, string info);

    protected virtual void onPlaybackStart(RadioStation station)
    {
        running++;
        failedStation = null;
        SetText(ErrorText, string.Empty);
        ShowControls(true);
        if (MainImage != null)
        {
            MainImage.color = PlayColor;
        }
    }

    protected virtual void onPlaybackEnd(RadioStation station)
    {
        running = Math.Max(0, running - 1);
        if (running == 0)
        {
            ShowStopped();
        }
    }

    protected virtual void onAudioPlayTimeUpdate(RadioStation station, float playtime)
    {
        var whole = (int)playtime;
        // Updates come more often than the text changes: 12.4 and 12.9 both give 12, so the second
        // is skipped and 13.0 is written. The size and total time labels follow the same rhythm.
        if (whole == lastPlaytime)
        {
            return;
        }

        lastPlaytime = whole;
        SetText(ElapsedTime, BaseHelper.FormatSecondsToHourMinSec(playtime));
        SetText(DownloadSizeStation, BaseHelper.FormatBytesToHRF(station.TotalDataSize));
        SetText(ElapsedStationTime, BaseHelper.FormatSecondsToHourMinSec(station.TotalPlayTime));
    }

    /// <summary>
    /// Shares the elapsed-time label with the play time, which replaces it once a new second is
    /// reported. The format multiplies by 100, so 0.42 appears as "42%".
    /// </summary>
    private void onBufferingProgressUpdate(RadioStation station, float progress) =>
        SetText(ElapsedTime, Constants.TEXT_BUFFER + progress.ToString("0%", CultureInfo.InvariantCulture));

    private void onRecordChange(RadioStation station, RecordInfo newRecord)
    {
        currentRecord = newRecord;
        SetText(RecordTitle, newRecord.Title);
        SetText(RecordArtist, newRecord.Artist);
        // The countdown belonged to the song that has just begun. The next title and artist are
        // left for Update to clear.
        SetText(NextRecordDelay, string.Empty);
    }

    private void onRecordPlayTimeUpdate(RadioStation station, RecordInfo record, float playtime)
    {
        var whole = (int)playtime;
        if (whole != lastRecordPlaytime)
        {
            lastRecordPlaytime = whole;
            SetText(ElapsedRecordTime, BaseHelper.FormatSecondsToHourMinSec(playtime));
        }
    }

    private void onNextRecordChange(RadioStation station, RecordInfo record, float delay)
    {
        nextRecord = record;
        SetText(NextRecordTitle, record.Title);
        SetText(NextRecordArtist, record.Artist);
    }

    /// <summary>
    /// One decimal and at least one digit before the point: 12.34 gives "12.3" and 0.5 gives "0.5".
    /// </summary>
    private void onNextRecordDelayUpdate(RadioStation station, RecordInfo record, float delay) =>
        SetText(NextRecordDelay, delay.ToString("#0.0", CultureInfo.InvariantCulture));

    /// <summary>
    /// Shows why the station stopped, as a sentence, beside its name; the player's full text (with
    /// the station's record) stays in the log.
    /// </summary>
    protected void ShowFailure(RadioStation? station, string shown)
    {
        failedStation = station?.Name;
        SetText(ErrorText, shown);
        if (!string.IsNullOrEmpty(failedStation))
        {
            SetText(Station, failedStation);
        }
    }

    /// <summary>The look of a view with nothing playing.</summary>
    protected void ShowStopped()
    {
        ShowControls(false);
        // Without the reset, a playback that stopped at 0.8 s and restarts at 0.1 s would count as
        // the same second, and the stopped text would stay until second 1.
        lastPlaytime = -1;
        lastRecordPlaytime = -1;
        SetText(ElapsedTime, Constants.TEXT_STOPPED);
        SetText(ElapsedRecordTime, BaseHelper.FormatSecondsToHourMinSec(0));
        SetText(ElapsedStationTime, BaseHelper.FormatSecondsToHourMinSec(0));
        SetText(DownloadSizeStation, BaseHelper.FormatBytesToHRF(0));
        // Only the labels are cleared; currentRecord stays, so the song's links still work.
        // ErrorText is not touched either, so a message survives the switch to the stopped look.
        SetText(RecordTitle, string.Empty);
        SetText(RecordArtist, string.Empty);
        SetText(NextRecordTitle, string.Empty);
        SetText(NextRecordArtist, string.Empty);
        SetText(NextRecordDelay, string.Empty);
        if (MainImage != null)
        {
            MainImage.color = stoppedColor;
        }
    }

    /// <summary>
    /// A label that is not set is skipped, which lets callers write to optional labels without
    /// checking.
    /// </summary>
    protected static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    protected static void Enable(Button? button, bool on)
    {
        if (button != null)
        {
            button.interactable = on;
        }
    }

    protected static void Show(GameObject? control, bool shown) => control?.SetActive(shown);
}
