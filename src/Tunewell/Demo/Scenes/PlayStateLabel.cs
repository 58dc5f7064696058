using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;

namespace Tunewell.Demo;

/// <summary>
/// Shows a player's state in words and colour: stopped, connecting, buffering with its progress,
/// playing, or the error that stopped it (until the next play). Main thread; polls each frame.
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
    private bool failed;

    public PlayState state { get; private set; }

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

        var now = !player.isPlayback ? (failed ? PlayState.Error : PlayState.Stopped)
            : player.isAudioPlaying ? PlayState.Playing
            : player.isBuffering && player.BufferProgress > 0f ? PlayState.Buffering
            : PlayState.Connecting;
        state = now;
        if (Label != null)
        {
            Label.text = now switch
            {
                PlayState.Playing => "\u25B6 Playing",
                PlayState.Buffering => "Buffering " + player.BufferProgress.ToString("0%", CultureInfo.InvariantCulture),
                PlayState.Connecting => "Connecting\u2026",
                PlayState.Error => "Error",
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
        }

        subscribed = player;
        failed = false;
        if (subscribed != null)
        {
            subscribed.OnErrorInfo += onError;
            subscribed.OnPlaybackStart += onStart;
        }
    }

    private void onError(RadioStation? station, string info) => failed = true;

    private void onStart(RadioStation station) => failed = false;
}
