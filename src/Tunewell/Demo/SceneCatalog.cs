using Tunewell.TestBench;
using Vantora.Engine.Core;

namespace Tunewell.Demo;

/// <summary>
/// The application's scenes in build order: demo scenes first, then the test bench. The one place
/// a scene is added; the engine's build list, the frame's previous/next controls and <c>--help</c>
/// all read it. Main thread.
/// </summary>
public static class SceneCatalog
{
    /// <summary>
    /// Nothing here clears this list, so a count above zero tells Register that the table is
    /// already made.
    /// </summary>
    private static readonly List<SceneEntry> entries = [];

    /// <summary>Every scene in build order.</summary>
    public static IReadOnlyList<SceneEntry> all
    {
        get
        {
            // Runs on each read, not just the first: after a world reset the table is still full
            // while the build list is empty, and this call refills it.
            Register();
            return entries;
        }
    }

    /// <summary>The scenes with the demo's frame, in build order: its previous and next buttons go around these.</summary>
    public static IReadOnlyList<SceneEntry> framed => all.Where(e => e.framed).ToList();

    /// <summary>The scene named so, or null.</summary>
    public static SceneEntry? Find(string name) => all.FirstOrDefault(e => e.name == name);

    /// <summary>Puts every scene into the engine's build list: made once per process, put back after an engine reset.</summary>
    public static void Register()
    {
        if (entries.Count > 0)
        {
            // A new world (Runtime.Reset) empties the engine's build list but not the catalogue.
            entries.ForEach(AddToBuildList);
            return;
        }

        // Build order: keep the demo group before the test bench group.
        Add(new SceneEntry(StationsScene.Name, SceneGroup.Demo, "every station in a grid, each with its own player, filters and sort orders", StationsScene.Build, framed: true));
        Add(new SceneEntry(RadioScene.Name, SceneGroup.Demo, "one station through the catalogue player: now playing beside a live spectrum", RadioScene.Build, framed: true));
        Add(new SceneEntry(CatalogueScene.Name, SceneGroup.Demo, "the catalogue player: play, stop, next, previous and filters", CatalogueScene.Build, framed: true));
        Add(new SceneEntry(OwnScene.Name, SceneGroup.Demo, "a stream address you type, its format and the retry rule", OwnScene.Build, framed: true));
        Add(new SceneEntry(RecorderScene.Name, SceneGroup.Demo, "the WAV recorder, two loudspeakers and a cross-fader between two stations", RecorderScene.Build, framed: true));
        Add(new SceneEntry(TestAllScene.Name, SceneGroup.Demo, "plays every station in turn and reports what fails", TestAllScene.Build, framed: true));
        Add(new SceneEntry(ShowcaseScene.Name, SceneGroup.Demo, "every control of the toolkit beside a live spectrum", ShowcaseScene.Build));
        Add(new SceneEntry(ScriptingScene.Name, SceneGroup.Demo, "the radio driven by a state machine, with events sent by hand", ScriptingScene.Build, runsHeadless: true));

        Add(new SceneEntry(TestBenchScenes.StreamTesterName, SceneGroup.TestBench, "a pattern through a cache stream and back", TestBenchScenes.StreamTester, true));
        Add(new SceneEntry(TestBenchScenes.AudioFormatName, SceneGroup.TestBench, "the local station downloaded and played as an MP3 clip", TestBenchScenes.AudioFormatStream, true));
        Add(new SceneEntry(TestBenchScenes.ProxyTestName, SceneGroup.TestBench, "a station list loaded with the web loader", TestBenchScenes.ProxyTest, true));
        Add(new SceneEntry(TestBenchScenes.M3UParserName, SceneGroup.TestBench, "the packed M3U playlist parsed", TestBenchScenes.M3UParser, true));
        Add(new SceneEntry(TestBenchScenes.CaptureName, SceneGroup.TestBench, "the local station captured raw to a file", TestBenchScenes.StreamCapture, true));
        Add(new SceneEntry(TestBenchScenes.SwitchStationName, SceneGroup.TestBench, "a player cycling through three stations", TestBenchScenes.SwitchStation, true));
        Add(new SceneEntry(TestBenchScenes.LocalFilesName, SceneGroup.TestBench, "the packed MP3 files played one after the other", TestBenchScenes.PlayLocalFiles, true));
        Add(new SceneEntry(TestBenchScenes.RadioFeatureName, SceneGroup.TestBench, "a player made from code", TestBenchScenes.RadioFeature, true));
        Add(new SceneEntry(TestBenchScenes.LogosName, SceneGroup.TestBench, "station logos of a player and a catalogue player", TestBenchScenes.RadioLogos));
        Add(new SceneEntry(TestBenchScenes.NoStationName, SceneGroup.TestBench, "a player told to play without a station", TestBenchScenes.StationNull, true));
        Add(new SceneEntry(TestBenchScenes.KillTimerName, SceneGroup.TestBench, "an object that removes itself after 10 s", TestBenchScenes.KillTimer, true));
        Add(new SceneEntry(TestBenchScenes.SongInfoName, SceneGroup.TestBench, "the current song's title and artist", TestBenchScenes.SongInfo));
        Add(new SceneEntry(TestBenchScenes.MediaKeysName, SceneGroup.TestBench, "every key press logged", TestBenchScenes.MediaKeys));
        Add(new SceneEntry(TestBenchScenes.FrameRateName, SceneGroup.TestBench, "the frame rate capped at 60", TestBenchScenes.FrameRate, true));
        Add(new SceneEntry(TestBenchScenes.DefineName, SceneGroup.TestBench, "a line logged at start", TestBenchScenes.Define, true));
        Add(new SceneEntry(TestBenchScenes.RainbowName, SceneGroup.TestBench, "a cube coloured by hue", TestBenchScenes.Rainbow));
        Add(new SceneEntry(TestBenchScenes.ClickCounterName, SceneGroup.TestBench, "click intervals timed and averaged", TestBenchScenes.ClickCounter));
        Add(new SceneEntry(TestBenchScenes.MicrophoneName, SceneGroup.TestBench, "the microphone level logged", TestBenchScenes.Microphone, true));
    }

    /// <summary>A help text listing the scenes by group, for <c>--help</c> and for an unknown scene name.</summary>
    public static string Describe()
    {
        var lines = new List<string>();
        // GroupBy yields groups in the order their first entry appears and keeps table order
        // inside each, so the demo scenes are listed first because they are registered first.
        foreach (var group in all.GroupBy(e => e.group))
        {
            // Any group other than Demo gets the test bench heading, so a third SceneGroup value
            // needs its own case here.
            lines.Add(group.Key == SceneGroup.Demo ? "Demo scenes:" : "Test bench scenes:");
            // Names are padded to 22 characters so the descriptions line up: "catalogue" has 9 and
            // gets 13 spaces. PadRight never cuts, so a name of 22 or more runs straight into its
            // description.
            lines.AddRange(group.Select(e => "  " + e.name.PadRight(22) + e.description + (e.runsHeadless ? " (also --headless)" : "")));
        }

        return string.Join(Environment.NewLine, lines);
    }

    private static void Add(SceneEntry entry)
    {
        entries.Add(entry);
        AddToBuildList(entry);
    }

    private static void AddToBuildList(SceneEntry entry)
    {
        // A negative index means the engine does not know the name yet. The check makes repeated
        // calls harmless, and it also means a second entry with a name already in use would never
        // reach the build list.
        if (SceneManager.GetBuildIndex(entry.name) < 0)
        {
            SceneManager.AddScene(entry.name, entry.build);
        }
    }
}
