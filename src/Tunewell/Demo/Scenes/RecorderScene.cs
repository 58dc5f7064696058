/*
 * Builds two station panels, each with its own player, and connects them to the sound and
 * recording parts. Each player is followed by a separate loudspeaker, and the cross-fader works on
 * those loudspeaker sources, not on the players. The recorder follows the first player through
 * another, muted source, which keeps it apart from the faded output. The stations must exist
 * before the loudspeakers, fader and recorder that refer to them, and starting both is left to an
 * action created last.
 */
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Tool;

namespace Tunewell.Demo;

/// <summary>
/// Two stations, each heard through a loudspeaker of its own, a cross-fader between the two, and a
/// WAV recorder on the first that writes one file per song. Main thread.
/// </summary>
public static class RecorderScene
{
    public const string Name = "recorder";

    /// <summary>Where the recorder writes, under the application's data folder.</summary>
    public static string recordingFolder => Path.Combine(Application.persistentDataPath, "Recordings");

    public static void Build()
    {
        var body = SceneKit.Open(Name, "Record songs as WAV files and cross-fade between two stations");
        // One tip serves both station panels. It is created on the body's parent, outside the
        // panels, so that it can be drawn over either of them.
        var tip = ReasonTip.Create(body.parent!);
        var first = Station(body, "Station A", DemoLook.Gap, tip, out var firstView);
        var second = Station(body, "Station B", 656f, tip, out var secondView);

        // The stations are panned part of the way to opposite sides, A left and B right, so they
        // can be told apart while both are heard.
        var speakerA = Loudspeaker("Loudspeaker A", first, -0.6f);
        var speakerB = Loudspeaker("Loudspeaker B", second, 0.6f);
        var fader = new GameObject("Cross Fader").AddComponent<CrossFader>();
        fader.SourceA = speakerA;
        fader.SourceB = speakerB;
        BuildFader(body, fader);
        BuildRecorder(body, first);
        // The keys drive station A alone, and there is no previous or next button to give them.
        SceneKit.Keys(null, firstView.StopButton?.GetComponent<Button>(), firstView.PlayButton?.GetComponent<Button>(), null);
        new GameObject("Start Playing").AddComponent<StartAction>().action = () =>
        {
            firstView.Play();
            secondView.Play();
        };
    }

    /// <summary>
    /// Builds one panel with its player and view. The player is returned for the sound and
    /// recording parts, and the view goes out separately because the caller needs its buttons and
    /// its Play method. Both stations begin on the built-in address, and each can be changed in its
    /// own field.
    /// </summary>
    private static RadioPlayer Station(Transform body, string title, float left, ReasonTip tip, out GUIRadioStatic view)
    {
        var player = DemoCatalogue.CreatePlayer(title + " Player");
        player.Station = new RadioStation(BuiltInStation.Name, BuiltInStation.url, AudioFormat.MP3) { Station = BuiltInStation.url, Genres = "demo local" };

        var panel = SceneKit.Panel(body, title, left, DemoLook.Gap, 608f, 250f);
        var area = panel.transform;
        view = panel.gameObject.AddComponent<GUIRadioStatic>();
        view.Player = player;
        // The whole panel serves as the view's image, and both state colours equal the panel's
        // colour, so a change between playing and stopped does not tint it.
        view.MainImage = panel;
        view.PlayColor = UITheme.Panel;
        view.StopColor = UITheme.Panel;
        var heading = SceneKit.Label(area, title, DemoLook.Pad, 12f, 300f, 28f, DemoLook.HeadingSize);
        heading.fontStyle = FontStyle.Bold;
        var hover = panel.gameObject.AddComponent<HoverReason>();
        // The state label feeds both the visible status and the hover text, so the tip gives the
        // full reason for the short error on the label.
        hover.State = SceneKit.State(area, player, DemoLook.Pad, 48f, 260f);
        hover.Tip = tip;
        view.Elapsed = SceneKit.Label(area, string.Empty, 300f, 48f, 292f, 24f, DemoLook.BodySize, "Elapsed");
        view.Elapsed.alignment = TextAnchor.MiddleRight;
        SceneKit.Muted(area, "Now playing", DemoLook.Pad, 84f, 300f, 22f);
        view.SongTitle = SceneKit.StationText(area, "Song Title", DemoLook.Pad, 106f, 576f, 32f, DemoLook.HeadingSize);
        SceneKit.Muted(area, "Address", DemoLook.Pad, 146f, 100f, 22f);
        view.Url = SceneKit.Field(area, "http://host:port/mount", "Url Field", 100f, 142f, 492f, 30f);
        // Runs when editing ends, which includes leaving the field, and not on each typed
        // character.
        view.Url.onEndEdit.AddListener(view.UrlChanged);
        // Play and Stop share one rectangle, and the view is given both objects so that it can
        // switch between them; moving one means moving the other.
        var play = SceneKit.Button(area, "\u25B6 Play", "Play Button", DemoLook.Pad, 194f, 130f, 36f, view.Play);
        var stop = SceneKit.Button(area, "Stop", "Stop Button", DemoLook.Pad, 194f, 130f, 36f, view.Stop);
        view.PlayButton = play.gameObject;
        view.StopButton = stop.gameObject;
        return player;
    }

    /// <summary>A loudspeaker following <paramref name="player"/> from its own source, placed left or right.</summary>
    private static AudioSource Loudspeaker(string name, RadioPlayer player, float pan)
    {
        var holder = new GameObject(name);
        var source = holder.AddComponent<AudioSource>();
        source.panStereo = pan;
        // The source made here is returned for the fader, while this component ties it to the
        // player.
        holder.AddComponent<Loudspeaker>().Player = player;
        return source;
    }

    private static void BuildFader(Transform body, CrossFader fader)
    {
        var panel = SceneKit.Panel(body, "Fader", 656f, 282f, 608f, 110f);
        var area = panel.transform;
        var heading = SceneKit.Label(area, "Cross-fader", DemoLook.Pad, 12f, 300f, 28f, DemoLook.HeadingSize);
        heading.fontStyle = FontStyle.Bold;
        SceneKit.Muted(area, "A", DemoLook.Pad, 58f, 20f, 24f);
        var slider = DefaultControls.CreateSlider(area, "Fader Slider");
        DefaultControls.Place(slider, 44f, 60f, 520f, 20f);

        // The fader's own range: the A end (−1) silences B, the B end (1) silences A.
        slider.minValue = -1f;
        slider.maxValue = 1f;
        // The fader's position is copied before the listener is added, so setting up the slider
        // does not write back to the fader. From then on the slider drives the fader, and a
        // position set elsewhere would not move the slider.
        slider.value = fader.FaderPosition;
        slider.onValueChanged.AddListener(v => fader.FaderPosition = v);
        SceneKit.Muted(area, "B", 576f, 58f, 20f, 24f);
    }

    /// <summary>
    /// Creates the saver on an object of its own, then the panel that controls it. Only the player
    /// passed in is recorded, which is station A here.
    /// </summary>
    private static void BuildRecorder(Transform body, RadioPlayer player)
    {
        var holder = new GameObject("Recorder");
        // The recorder hears the capture through its own source; the loudspeaker is what is heard.
        holder.AddComponent<AudioSource>().mute = true;
        var saver = holder.AddComponent<StreamSaver>();
        saver.Player = player;
        saver.SilenceSource = true;
        // The folder as the record verb hands it over, ending in a separator: the file names go inside it.
        saver.OutputPath = BaseHelper.ValidatePath(recordingFolder, true)!;
        // Recording is off until the toggle enables the saver through the panel, which also
        // creates the folder at that point.
        saver.enabled = false;

        var panel = SceneKit.Panel(body, "Recorder Panel", DemoLook.Gap, 282f, 608f, 300f);
        var area = panel.transform;
        var heading = SceneKit.Label(area, "Recorder", DemoLook.Pad, 12f, 200f, 28f, DemoLook.HeadingSize);
        heading.fontStyle = FontStyle.Bold;
        var recorder = panel.gameObject.AddComponent<RecorderPanel>();
        recorder.Saver = saver;
        var toggle = DefaultControls.CreateToggle(area, "Record station A, one WAV file per song", "Record Toggle");
        DefaultControls.Place(toggle, DemoLook.Pad, 48f, 576f, 26f);
        toggle.onValueChanged.AddListener(recorder.RecordChanged);
        SceneKit.Muted(area, "Folder", DemoLook.Pad, 84f, 80f, 22f);
        var folder = SceneKit.StationText(area, "Recording Folder", 100f, 84f, 492f, 22f, DemoLook.SmallSize);
        // Shows the plain folder path, without the closing separator that the saver's path needs.
        folder.text = recordingFolder;
        SceneKit.Muted(area, "Files written", DemoLook.Pad, 114f, 200f, 22f);
        recorder.Files = SceneKit.StationText(area, "Recorded Files", DemoLook.Pad, 138f, 576f, 146f, DemoLook.SmallSize);
        // The list has 146 of height and ends 16 above the panel's edge; lines that do not fit are
        // cut off instead of running out of the panel.
        recorder.Files.verticalOverflow = VerticalWrapMode.Truncate;
        recorder.Files.alignment = TextAnchor.UpperLeft;
        // Starts with the same words the panel's update gives for a disabled saver, so the text
        // does not change on the first frame.
        recorder.Status = SceneKit.Label(area, "Not recording", 320f, 12f, 272f, 28f, DemoLook.SmallSize, "Record Status");
        recorder.Status.alignment = TextAnchor.MiddleRight;
    }
}
