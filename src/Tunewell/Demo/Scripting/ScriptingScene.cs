/*
 * Builds the state-machine demo in one pass, after which its components do the work. Build
 * registers the actions, makes the manager, reads the machine from Description and leaves it
 * disabled, then adds a ScriptingPanel that holds both and gets its labels from the two UI
 * builders. When the manager reports its providers ready, the panel names the first player, if
 * there is one, and enables the machine. Left alone, the machine goes from the built-in station to
 * the next one on a song change or after 45 seconds, stops 20 seconds later and starts over after
 * another 3.
 */
using System.Text;
using System.Numerics;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Provider;

namespace Tunewell.Demo;

/// <summary>
/// The radio driven by a state machine read from a description: it plays the built-in station,
/// waits for the next song (or a timer), steps the manager to the next station, stops all and
/// starts again. The screen shows the machine's state, its last event and the playing station,
/// with buttons that send events by hand. Built on the main thread when the scene loads; runs
/// without a window too.
/// </summary>
public static class ScriptingScene
{
    public const string Name = "scripting";

    /// <summary>The machine of the scene. Events the buttons send: NEXT, STOP and START.</summary>
    public const string Description = """
        {
          "start": "Play built-in",
          "variables": [
            { "name": "StationName", "type": "string" },
            { "name": "StationUrl", "type": "string" },
            { "name": "Random", "type": "bool", "value": false }
          ],
          "states": [
            {
              "name": "Play built-in",
              "actions": [
                { "action": "RadioPlay", "sendEvent": "STARTED", "RadioName": { "variable": "StationName" }, "Url": { "variable": "StationUrl" },
                  "Bitrate": 0, "ChunkSize": 0, "BufferSize": 0, "CacheStreamSize": 0 }
              ],
              "transitions": { "STARTED": "Playing" }
            },
            {
              "name": "Playing",
              "actions": [
                { "action": "RadioWaitForRecordChange", "sendEvent": "SONG CHANGE" },
                { "action": "Wait", "seconds": 45, "sendEvent": "TIMER" }
              ],
              "transitions": { "SONG CHANGE": "Next station", "TIMER": "Next station", "NEXT": "Next station", "STOP": "Stop all" }
            },
            {
              "name": "Next station",
              "actions": [ { "action": "RadioManagerPlayNext", "sendEvent": "NEXT PLAYING", "PlayRandom": { "variable": "Random" } } ],
              "transitions": { "NEXT PLAYING": "Listening" }
            },
            {
              "name": "Listening",
              "actions": [ { "action": "Wait", "seconds": 20, "sendEvent": "TIMER" } ],
              "transitions": { "TIMER": "Stop all", "NEXT": "Next station", "STOP": "Stop all" }
            },
            {
              "name": "Stop all",
              "actions": [ { "action": "RadioManagerStopAll", "sendEvent": "STOPPED" } ],
              "transitions": { "STOPPED": "Stopped" }
            },
            {
              "name": "Stopped",
              "actions": [ { "action": "Wait", "seconds": 3, "sendEvent": "START" } ],
              "transitions": { "START": "Play built-in" }
            }
          ]
        }
        """;

    public static readonly Vector2 DesignSize = new(1280f, 800f);

    public static void Build()
    {
        // Comes before the description is read: Description names actions such as RadioPlay by
        // text, and registering is what makes those names known.
        RadioActions.Register();
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = UITheme.Window;
        var manager = BuildManager();

        // The machine waits for the catalogue: its first state plays the manager's first player.
        var machine = new GameObject("State Machine").AddComponent<StateMachine>();
        // Fills the machine's states, which BuildStateList draws below, so it must run first.
        // RadioPlay skips the four zeros Description gives it, so the station keeps its own
        // bitrate, chunk and buffer sizes and the player its cache size.
        StateMachineJson.Read(machine, Description);
        // ScriptingPanel.CatalogueReady switches it on after renaming the first player to
        // PLAYER_OBJECT_NAME. Entered before that, RadioPlay would find no player by that name,
        // log an error and still send STARTED.
        machine.enabled = false;

        var canvas = DefaultControls.CreateCanvas("Canvas", DesignSize);

        // The whole design fits the window: scaled between width and height, a narrow window cut off the state list.
        canvas.screenMatchMode = ScreenMatchMode.Expand;
        var background = DefaultControls.CreatePanel(canvas.transform, "Machine Panel");
        DefaultControls.Place(background, 24f, 24f, 640f, 420f);
        var panel = background.gameObject.AddComponent<ScriptingPanel>();
        // The panel needs both references: without either one CatalogueReady never marks it ready,
        // and the screen stays on its loading text.
        panel.Machine = machine;
        panel.Manager = manager;
        BuildControls(background.transform, panel);
        BuildStateList(canvas.transform, machine, panel);
    }

    private static RadioManager BuildManager()
    {
        // Description gives RadioManagerStopAll no manager, so its resolve call looks for a scene
        // object with exactly this name.
        var managerObject = new GameObject(BaseRadioAction.MANAGER_OBJECT_NAME);
        var builtIn = new GameObject("Built-in Station").AddComponent<RadioProviderURL>();
        builtIn.transform.SetParent(managerObject.transform);
        builtIn.Entries.Add(new RadioEntryURL { Name = BuiltInStation.Name, ForceName = true, URL = BuiltInStation.url, Station = BuiltInStation.url, Genres = "demo" });
        var packed = new GameObject("Packed Stations").AddComponent<RadioProviderResource>();
        packed.transform.SetParent(managerObject.transform);
        var list = Resources.Load("Radios");
        // A missing list is not fatal: the packed provider still joins the manager, only without
        // entries.
        if (list == null)
        {
            Log.Warning("The packed station list 'Radios' is missing; the scene plays the built-in station only.");
        }
        else
        {
            // The list's own entry of the built-in station names a fixed port: point it at the running one.
            var text = BuiltInStation.PointListAtStation(list.text);
            // The entry takes an asset rather than a string, so the edited text is wrapped in a
            // new one under the same name; the loaded list stays unchanged.
            packed.Entries.Add(new RadioEntryResource { Name = "Packed stations", Resource = new TextAsset(list.name, Encoding.UTF8.GetBytes(text)) });
        }

        var manager = managerObject.AddComponent<RadioManager>();
        // The built-in provider goes first because the panel treats Players[0] as the built-in
        // station and starts stepping from there.
        manager.Providers = [builtIn, packed];
        manager.InstantiateRadioPlayers = true;
        // Each player made from this template gets an AudioSource of its own on the same object.
        manager.RadioTemplate = new ObjectTemplate("Station Player", o =>
        {
            o.AddComponent<AudioSource>();
            o.AddComponent<RadioPlayer>().StartAfterSeconds = QuickStart.StartAfterSeconds;
        });
        return manager;
    }

    private static void BuildControls(Transform area, ScriptingPanel panel)
    {
        Label(area, "<b>Scripting</b> <color=#81C784>state machine</color>", 20f, 14f, 600f, 36f, 26);
        Label(area, "<i>Plays the built-in station, waits for the next song, steps to the next station, stops all and starts again.</i>", 20f, 52f, 600f, 22f, 14)
            .color = UITheme.MutedText;

        // The four labels kept on the panel start empty; ScriptingPanel.Update fills them and
        // writes a label only when its text differs.
        panel.StateText = Label(area, string.Empty, 20f, 96f, 600f, 30f);
        panel.StateText.name = "State";
        panel.EventText = Label(area, string.Empty, 20f, 132f, 600f, 30f);
        panel.EventText.name = "Last Event";
        panel.StationText = Label(area, string.Empty, 20f, 168f, 600f, 30f);
        panel.StationText.name = "Playing Station";
        // With rich text off, a station name that contains tags is shown literally instead of
        // being styled.
        panel.StationText.supportRichText = false;
        // Two lines: a failure ends in what to do.
        panel.SongText = Label(area, string.Empty, 20f, 204f, 600f, 44f, 14);
        panel.SongText.name = "Song";
        panel.SongText.supportRichText = false;

        Label(area, "Send an event by hand:", 20f, 256f, 600f, 24f);
        // The second text of each pair must match a transition key in Description. START is one
        // only in the state "Stopped", so "Start again" has no effect while a station plays.
        var events = new[] { ("Next station", "NEXT"), ("Stop all", "STOP"), ("Start again", "START") };
        for (var i = 0; i < events.Length; i++)
        {
            // Declared inside the loop, so each button's listener captures its own event name.
            var (label, eventName) = events[i];
            var button = DefaultControls.CreateButton(area, label + "  (" + eventName + ")", label + " Button");
            // The buttons start at 20, 224 and 428, 12 apart; the last ends at 620 in a panel 640
            // wide, so a fourth would not fit in this row.
            DefaultControls.Place(button, 20f + (i * 204f), 286f, 192f, 36f);
            button.onClick.AddListener(() => panel.Send(eventName));
        }

        Label(area, "An event the current state has no transition for is logged and ignored.", 20f, 336f, 600f, 22f, 14).color = UITheme.MutedText;
    }

    /// <summary>The machine's states with their transitions, the current one marked by the panel.</summary>
    private static void BuildStateList(Transform canvas, StateMachine machine, ScriptingPanel panel)
    {
        var background = DefaultControls.CreatePanel(canvas, "State List");
        var states = machine.States;
        // The height follows the number of states: six give 64 + 6 × 56 = 400. Each state takes
        // 56, its name at the top and its transitions 24 below.
        DefaultControls.Place(background, 688f, 24f, 568f, 64f + (states.Count * 56f));
        Label(background.transform, "States", 20f, 14f, 300f, 30f);
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            var name = Label(background.transform, state.name, 20f, 52f + (i * 56f), 528f, 26f);
            name.name = "State " + state.name;
            // For "Stop all" this gives "STOPPED → Stopped"; several transitions are joined by
            // commas on one line.
            var transitions = string.Join(",  ", state.Transitions.Select(t => t.Key + " \u2192 " + t.Value));
            Label(background.transform, transitions, 36f, 76f + (i * 56f), 512f, 22f, 13).color = UITheme.MutedText;
            // The panel compares this name with the machine's active state and rewrites the
            // label's text and colour, so the pair must hold the state's exact name.
            panel.StateLabels.Add((state.name, name));
        }
    }

    /// <summary>
    /// Creates and places a text in one call. The object is named "Label"; callers rename those
    /// that need a name of their own.
    /// </summary>
    private static Text Label(Transform parent, string text, float left, float top, float width, float height, int fontSize = UITheme.FontSize)
    {
        var label = DefaultControls.CreateText(parent, text, "Label", fontSize);
        DefaultControls.Place(label, left, top, width, height);
        return label;
    }
}
