using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;

namespace Tunewell.Demo;

/// <summary>
/// Shows a player's state in words and colour: stopped, connecting, buffering with its progress,
/// playing, or a short form of the error that stopped it (until the next play), whose whole
/// sentence is <see cref="reason"/>. Main thread; polls each frame.
/// </summary>
public sealed class PlayStateLabel : Component
{
    public BasePlayer? Player;

    /// <summary>A grid cell whose player is shown when <see cref="Player"/> is not set (the grid hands cells their players late).</summary>
    public GUIRadioStatic? Cell;

    public Text? Label;

    /// <summary>A mark that takes the state's colour (a dot or a bar).</summary>
    public Image? Mark;

    private BasePlayer? subscribed;
    private string? failure;
    private string shortFailure = string.Empty;
    private string failureReason = string.Empty;

    // The progress the player last reported, so this label and the view's "Buffer: " text agree.
    private float bufferProgress;

    public PlayState state { get; private set; }

    /// <summary>Why the station stopped, as one sentence; empty unless the state is <see cref="PlayState.Error"/>.</summary>
    public string reason => failure == null ? string.Empty : failureReason;

    private BasePlayer? watched => Player ?? Cell?.Player;

    protected override void OnEnable() => Follow(watched);

    protected override void OnDisable() => Follow(null);

    protected override void Update()
    {
        var player = watched;
        if (player != subscribed)
        {
            Follow(player);
        }

        if (player == null)
        {
            return;
        }

        var now = !player.isPlayback ? (failure != null ? PlayState.Error : PlayState.Stopped)
            : player.isAudioPlaying ? PlayState.Playing
            : player.isBuffering && bufferProgress > 0f ? PlayState.Buffering
            : PlayState.Connecting;
        state = now;
        if (Label != null)
        {
            Label.text = now switch
            {
                PlayState.Playing => "\u25B6 Playing",
                PlayState.Buffering => "Buffering " + bufferProgress.ToString("0%", CultureInfo.InvariantCulture),
                PlayState.Connecting => "Connecting\u2026",
                PlayState.Error => shortFailure,
                _ => "Stopped",
            };
            Label.color = ColorOf(now);
        }

        if (Mark != null)
        {
            Mark.color = ColorOf(now);
        }
    }

    public static Color ColorOf(PlayState state) => state switch
    {
        PlayState.Playing => DemoLook.Playing,
        PlayState.Buffering or PlayState.Connecting => DemoLook.Waiting,
        PlayState.Error => DemoLook.Failed,
        _ => DemoLook.Stopped,
    };

    private void Follow(BasePlayer? player)
    {
        if (subscribed != null)
        {
            subscribed.OnErrorInfo -= onError;
            subscribed.OnPlaybackStart -= onStart;
            subscribed.OnBufferingProgressUpdate -= onBuffering;
        }

        subscribed = player;
        failure = null;
        bufferProgress = 0f;
        if (subscribed != null)
        {
            subscribed.OnErrorInfo += onError;
            subscribed.OnPlaybackStart += onStart;
            subscribed.OnBufferingProgressUpdate += onBuffering;
        }
    }

    // Worked out once here, not per frame: the label and the tip read them every frame.
    private void onError(RadioStation? station, string info)
    {
        failure = info;
        failureReason = FailureReason.Of(info);
        shortFailure = FailureReason.Short(info);
    }

    private void onStart(RadioStation station)
    {
        failure = null;
        bufferProgress = 0f;
    }

    private void onBuffering(RadioStation station, float progress) => bufferProgress = progress;
}
