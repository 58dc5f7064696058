using Vantora.Engine.Core;
using Vantora.Engine.Flow;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;

namespace Tunewell.Demo;

/// <summary>
/// Starts the scene's state machine once the catalogue is ready, sends the buttons' events and
/// shows the machine's state, its last event and the playing station. Main thread.
/// </summary>
internal sealed class ScriptingPanel : Component
{
    public StateMachine? Machine;
    public RadioManager? Manager;
    public Text? StateText;
    public Text? EventText;
    public Text? StationText;
    public Text? SongText;

    /// <summary>One label per state of the machine, by state name.</summary>
    public readonly List<(string state, Text label)> StateLabels = [];

    private static readonly Color ErrorColor = new(0.90f, 0.45f, 0.45f);

    private bool ready;
    private string lastError = string.Empty;

    /// <summary>Sends an event to the machine, as a button does.</summary>
    public void Send(string eventName) => Machine?.SendEvent(eventName);

    protected override void Start()
    {
        if (Manager != null)
        {
            Manager.OnProviderReady += CatalogueReady;
        }
    }

    protected override void OnDestroy()
    {
        if (Manager != null)
        {
            Manager.OnProviderReady -= CatalogueReady;
            foreach (var player in Manager.Players)
            {
                player.OnErrorInfo -= PlayerFailed;
                player.OnPlaybackStart -= PlayerStarted;
            }
        }
    }

    protected override void Update()
    {
        if (!ready)
        {
            Show(StateText, "State: <i>loading the stations" + new string('.', 1 + (Time.frameCount / 20 % 3)) + "</i>");
            return;
        }

        Show(StateText, "State: <b>" + Machine!.activeStateName + "</b>");
        foreach (var (state, label) in StateLabels)
        {
            var active = state == Machine.activeStateName;
            Show(label, active ? "\u25B6 <b>" + state + "</b>" : state);
            label.color = active ? UITheme.Accent : UITheme.TextColor;
        }

        Show(EventText, "Last event: " + (Machine.lastEvent.Length == 0 ? "<i>none yet</i>" : "<b>" + Machine.lastEvent + "</b>"));
        var playing = Manager!.Players.Find(p => p != null && p.isPlayback);
        var station = playing?.Station;
        // Names and titles come from lists and servers: these two labels show them as plain text.
        Show(StationText, station == null ? "Playing: nothing" : "Playing: " + station.Name + (playing!.isBuffering ? " (buffering)" : string.Empty));
        var song = playing?.RecordInfo.StreamTitle;
        Show(SongText, !string.IsNullOrEmpty(song) ? "Song: " + song : lastError);
        if (SongText != null)
        {
            SongText.color = string.IsNullOrEmpty(song) ? ErrorColor : UITheme.MutedText;
        }
    }

    private void CatalogueReady()
    {
        if (ready || Manager == null || Machine == null)
        {
            return;
        }

        ready = true;
        if (Manager.Players.Count == 0)
        {
            Show(StationText, "No station could be made; the built-in station did not start.");
            return;
        }

        // The built-in station is the first; the machine's first state finds its player by name,
        // and the manager's next step leads to the station after it.
        Manager.Players[0].gameObject.name = BaseRadioAction.PLAYER_OBJECT_NAME;
        foreach (var player in Manager.Players)
        {
            player.OnErrorInfo += PlayerFailed;
            player.OnPlaybackStart += PlayerStarted;
        }

        Manager.PlayerByIndex(false, 0);
        Machine.enabled = true;
    }

    // The last line of a player's error says what went wrong (the lines before describe the station).
    private void PlayerFailed(RadioStation? station, string info)
    {
        var reason = info.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? info;
        lastError = (station?.Name ?? "The station") + " failed: " + reason.TrimEnd('.', '!') + ". Press \"Next station\" to try the next one.";
    }

    private void PlayerStarted(RadioStation station) => lastError = string.Empty;

    private static void Show(Text? label, string text)
    {
        if (label != null && label.text != text)
        {
            label.text = text;
        }
    }
}
