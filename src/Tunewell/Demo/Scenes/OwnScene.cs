/*
 * Builds the scene in which the user plays a typed address. One player and one view are created
 * first, the shared now-playing layout fills the left panel, and the right panel adds the address
 * field, format choice and station details to the same view. Controls call the view's methods, not
 * the player, and playback is handed to a start action as the last step, once the view's fields
 * have been filled.
 */
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;

namespace Tunewell.Demo;

/// <summary>
/// A station at an address the user types (or pastes), with its format and the retry rule; it
/// starts on the built-in station's address so it plays at once. Main thread.
/// </summary>
public static class OwnScene
{
    public const string Name = "own";

    public static void Build()
    {
        var body = SceneKit.Open(Name, "Your own station: type a stream address and play it");
        var radio = DemoCatalogue.CreatePlayer("Radio Player");
        // The address is given both as the stream to play and as the station's own page.
        radio.Station = new RadioStation(BuiltInStation.Name, BuiltInStation.url, AudioFormat.MP3) { Genres = "demo local", Station = BuiltInStation.url };

        var panel = SceneKit.Panel(body, "Now Playing", DemoLook.Gap, DemoLook.Gap, 760f, 450f);
        var view = panel.gameObject.AddComponent<GUIPlayOwnRadio>();
        view.Player = radio;
        NowPlaying.Fill(panel.transform, view, radio);

        // This panel ends at 364 (16 + 348), so the bars at 380 keep a 16 gap and end at 776,
        // level with the panel above.
        var controls = SceneKit.Panel(body, "Controls", DemoLook.Gap, 482f, 348f, 64f);
        view.PlayButton = SceneKit.Button(controls.transform, "\u25B6 Play", "Play Button", DemoLook.Pad, 16f, 150f, 32f, view.Play);
        view.StopButton = SceneKit.Button(controls.transform, "Stop", "Stop Button", 182f, 16f, 150f, 32f, view.Stop);
        // The nulls stand for the previous and next buttons, which a scene with one station lacks.
        SceneKit.Keys(null, view.StopButton, view.PlayButton, null);

        // The right column is full, so the bars stand beside the two buttons, under the now-playing panel.
        SceneSpectrum.Build(body, 380f, 482f, 396f);

        var station = SceneKit.Panel(body, "Station", 792f, DemoLook.Gap, 472f, 320f);
        var side = station.transform;
        var title = SceneKit.Label(side, "Stream address", DemoLook.Pad, 12f, 440f, 28f, DemoLook.HeadingSize);
        title.fontStyle = FontStyle.Bold;
        view.Url = SceneKit.Field(side, "http://host:port/mount", "Url Field", DemoLook.Pad, 48f, 440f, 32f);
        view.Url.onSubmit.AddListener(view.Submit);
        view.UrlProblem = SceneKit.Label(side, string.Empty, DemoLook.Pad, 82f, 440f, 20f, 13, "Url Problem");
        view.UrlProblem.color = DemoLook.Failed;
        SceneKit.Muted(side, "Format", DemoLook.Pad, 112f, 100f, 22f);
        // The listener receives the position of the choice, so this order must match what the
        // view's handler expects; MP3 comes first, like the format of the starting station.
        var format = DefaultControls.CreateDropdown(side, ["MP3", "OGG"], "Format Dropdown");
        DefaultControls.Place(format, 120f, 108f, 140f, 30f);
        format.onValueChanged.AddListener(view.FormatDropdownChanged);

        Row(side, "Name", 152f, out view.NameValue);
        Row(side, "Genres", 180f, out view.GenresValue);
        Row(side, "Bitrate", 208f, out view.BitrateValue);
        var rule = SceneKit.Muted(side, "Return in the address plays it. A station that stops after it played is restarted up to " + (view.Retries - 1) + " times, 0.3 s later each time.", DemoLook.Pad, 244f, 440f, 64f);
        rule.horizontalOverflow = HorizontalWrapMode.Wrap;
        SongHistory.Build(body, radio, 792f, 352f, 472f, 194f);

        new GameObject("Start Playing").AddComponent<StartAction>().action = view.Play;
    }

    /// <summary>
    /// Adds a caption and an empty value beside it, handing the value back through the out
    /// parameter so that a view field can be filled directly. Callers space rows 28 apart, which
    /// leaves 4 between the 24-high texts.
    /// </summary>
    private static void Row(Transform parent, string caption, float top, out Text value)
    {
        SceneKit.Muted(parent, caption, DemoLook.Pad, top, 100f, 24f);
        value = SceneKit.StationText(parent, caption + " Value", 120f, top, 336f, 24f);
    }
}
