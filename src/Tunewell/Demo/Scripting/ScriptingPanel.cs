using Vantora.Engine.Core;
using Vantora.Engine.Flow;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;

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

    private bool ready;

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
        Show(EventText, "Last event: " + (Machine.lastEvent.Length == 0 ? "<i>none yet</i>" : "<b>" + Machine.lastEvent + "</b>"));
        var playing = Manager!.Players.Find(p => p != null && p.isPlayback);
        var station = playing?.Station;
        Show(StationText, station == null ? "Playing: <i>nothing</i>"
            : "Playing: <b>" + station.Name + "</b>" + (playing!.isBuffering ? " <i>(buffering)</i>" : string.Empty));
        var song = playing?.RecordInfo.StreamTitle;
        Show(SongText, string.IsNullOrEmpty(song) ? string.Empty : "Song: " + song);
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
        Manager.PlayerByIndex(false, 0);
        Machine.enabled = true;
    }

    private static void Show(Text? label, string text)
    {
        if (label != null && label.text != text)
        {
            label.text = text;
        }
    }
}
