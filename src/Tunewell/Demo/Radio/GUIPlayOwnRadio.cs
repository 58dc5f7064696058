using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Demo;

/// <summary>
/// A radio player on an address the user types: the address field is the station's address, the
/// format drop-down its format, and a station that fails after it played is restarted (see
/// <see cref="StationRetry"/>). Main thread.
/// </summary>
public class GUIPlayOwnRadio : GUIPlayerView
{
    public RadioPlayer? Player;
    public Button? PlayButton;
    public Button? StopButton;
    public InputField? Url;
    public Text? NameValue;
    public Text? GenresValue;
    public Text? BitrateValue;

    /// <summary>Says why a typed address is refused; empty while the address is fine.</summary>
    public Text? UrlProblem;

    /// <summary>Tries before giving up after errors.</summary>
    public int Retries = 3;

    private readonly StationRetry retry = new();

    // The address the station's name and genres belong to: another address is another station,
    // known by its host until its stream names itself.
    private string? namedAddress;

    protected override BasePlayer? watched => Player;

    protected override int pollEvery => 20;

    /// <summary>The text <see cref="UrlProblem"/> shows for an address that is not a web address.</summary>
    public const string NOT_AN_ADDRESS = "Type a stream address that starts with http:// or https:// (a .pls or .m3u link works too).";

    /// <summary>Clears the error and plays the station; an address that is not http or https is refused before any connection.</summary>
    public void Play()
    {
        SetText(ErrorText, string.Empty);
        if (Url != null && !IsWebAddress(Url.text))
        {
            SetText(UrlProblem, NOT_AN_ADDRESS);
            return;
        }

        SetText(UrlProblem, string.Empty);
        if (Url != null && Player?.Station != null)
        {
            NameAfterAddress(Player.Station, Url.text.Trim());
        }

        CancelInvoke(nameof(playLater));
        retry.UserPlayed();
        Player?.Play();
    }

    /// <summary>Return in the address field: plays the address, stopping what plays first.</summary>
    public void Submit(string address)
    {
        if (Player != null && Player.isPlayback && IsWebAddress(address))
        {
            Stop();
        }

        Play();
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    public void Stop()
    {
        CancelInvoke(nameof(playLater));
        retry.UserStopped();
        Player?.Stop();
    }

    /// <summary>Index 0 is MP3, every other OGG.</summary>
    public void FormatDropdownChanged(int index)
    {
        if (Player?.Station != null)
        {
            Player.Station.Format = index == 0 ? AudioFormat.MP3 : AudioFormat.OGG;
        }
    }

    protected override void ShowAtStart()
    {
        if (Url != null && Player?.Station != null)
        {
            Url.text = Player.Station.Url ?? string.Empty;
            namedAddress = Url.text.Trim();
        }

        base.ShowAtStart();
    }

    protected override void ShowControls(bool playing)
    {
        Enable(PlayButton, !playing);
        Enable(StopButton, playing);
    }

    protected override void Subscribe(BasePlayer player) => player.OnAudioStart += onAudioStart;

    protected override void Unsubscribe(BasePlayer player) => player.OnAudioStart -= onAudioStart;

    protected override void Update()
    {
        base.Update();
        if (Url != null && Player?.Station != null)
        {
            Player.Station.Url = Url.text.Trim();
        }
    }

    protected override void onPlaybackStart(RadioStation station)
    {
        base.onPlaybackStart(station);
        SetText(Station, station.Name ?? string.Empty);
    }

    protected override void onAudioPlayTimeUpdate(RadioStation station, float playtime)
    {
        base.onAudioPlayTimeUpdate(station, playtime);
        // Called outside the base method's once-a-second check, so the retry logic receives each
        // play-time update, not just those that change a label.
        retry.Played(playtime);
    }

    protected override void onErrorInfo(RadioStation? station, string info)
    {
        // The player may report one failure twice (when it happens and when its routine ends).
        if (IsInvoking(nameof(playLater)))
        {
            return;
        }

        retry.Retries = Retries;
        Player?.Stop();
        ShowStopped();
        switch (retry.Decide())
        {
            case RetryDecision.NotStarted:
                ShowFailure(station ?? Player?.Station, FailureReason.Of(info));
                break;
            case RetryDecision.Restart:
                Log.Warning(StationRetry.RestartText(info), this);
                Invoke(nameof(playLater), retry.delay);
                break;
            default:
                Log.Error(retry.GiveUpText(info), this);
                ShowFailure(station ?? Player?.Station, retry.GiveUpText(FailureReason.Of(info)));
                break;
        }
    }

    protected override void Poll()
    {
        var station = Player?.Station;
        if (Player != null && Player.isPlayback && station != null)
        {
            SetText(Station, station.Name ?? string.Empty);
            SetText(NameValue, station.Name ?? string.Empty);
            SetText(GenresValue, station.Genres ?? string.Empty);
            SetText(BitrateValue, station.Bitrate + "kbit/s");
        }
        else
        {
            SetText(Station, failedStation ?? Constants.TEXT_QUESTIONMARKS);
            SetText(NameValue, Constants.TEXT_QUESTIONMARKS);
            SetText(GenresValue, Constants.TEXT_QUESTIONMARKS);
            SetText(BitrateValue, Constants.TEXT_QUESTIONMARKS);
        }
    }

    private void onAudioStart(RadioStation station) => retry.AudioStarted();

    private void NameAfterAddress(RadioStation station, string address)
    {
        if (address == namedAddress)
        {
            return;
        }

        namedAddress = address;
        station.Name = new Uri(address).Authority;
        station.Genres = string.Empty;
    }

    private void playLater()
    {
        // Last check before the delayed start: a user's stop wins over a restart that was already
        // scheduled.
        if (retry.isStoppedByUser)
        {
            return;
        }

        SetText(ErrorText, string.Empty);
        Player?.Play();
    }
}
