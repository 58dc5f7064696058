using Vantora.Engine.Core;

namespace Tunewell.Demo;

/// <summary>
/// The application's scenes in build order: demo scenes first, then the test bench. The one place
/// a scene is added; the engine's build list, the frame's previous/next controls and <c>--help</c>
/// all read it. Main thread.
/// </summary>
public static class SceneCatalog
{
    private static readonly List<SceneEntry> entries = [];

    /// <summary>Every scene in build order.</summary>
    public static IReadOnlyList<SceneEntry> all
    {
        get
        {
            Register();
            return entries;
        }
    }

    /// <summary>The scene named so, or null.</summary>
    public static SceneEntry? Find(string name) => all.FirstOrDefault(e => e.name == name);

    /// <summary>Puts every scene into the engine's build list, once per process.</summary>
    public static void Register()
    {
        if (entries.Count > 0)
        {
            // A new world (Runtime.Reset) empties the engine's build list but not the catalogue.
            entries.ForEach(AddToBuildList);
            return;
        }

        // Build order: keep the demo group before the test bench group.
        Add(new SceneEntry(StationsScene.Name, SceneGroup.Demo, "every station in a grid, each with its own player, filters and sort orders", StationsScene.Build));
        Add(new SceneEntry(RadioScene.Name, SceneGroup.Demo, "one station through the catalogue player: now playing over a live spectrum", RadioScene.Build));
        Add(new SceneEntry(CatalogueScene.Name, SceneGroup.Demo, "the catalogue player: play, stop, next, previous and filters", CatalogueScene.Build));
        Add(new SceneEntry(OwnScene.Name, SceneGroup.Demo, "a stream address you type, its format and the retry rule", OwnScene.Build));
        Add(new SceneEntry(RecorderScene.Name, SceneGroup.Demo, "the WAV recorder, two loudspeakers and a cross-fader between two stations", RecorderScene.Build));
        Add(new SceneEntry(TestAllScene.Name, SceneGroup.Demo, "plays every station in turn and reports what fails", TestAllScene.Build));
        Add(new SceneEntry(ShowcaseScene.Name, SceneGroup.Demo, "every control of the toolkit beside a live spectrum", ShowcaseScene.Build));
    }

    /// <summary>A help text listing the scenes by group, for <c>--help</c> and for an unknown scene name.</summary>
    public static string Describe()
    {
        var lines = new List<string>();
        foreach (var group in all.GroupBy(e => e.group))
        {
            lines.Add(group.Key == SceneGroup.Demo ? "Demo scenes:" : "Test bench scenes:");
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
        if (SceneManager.GetBuildIndex(entry.name) < 0)
        {
            SceneManager.AddScene(entry.name, entry.build);
        }
    }
}
