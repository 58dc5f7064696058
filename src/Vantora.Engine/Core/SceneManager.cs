using Vantora.Engine.Platform;

namespace Vantora.Engine.Core;

/// <summary>
/// The scene build list and loading by build index or name. A scene is a build routine that
/// makes its objects; loading one destroys every object not kept with DontDestroyOnLoad, then
/// builds the new scene. A load asked for during a frame happens at the end of that frame.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string name, Action build)> scenes = [];
    private static Scene activeScene = new(string.Empty, -1);
    private static int pendingLoad = -1;

    /// <summary>Raised on the main thread after a scene was built.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>How many scenes are registered.</summary>
    public static int sceneCountInBuildSettings => scenes.Count;

    /// <summary>The scene loaded now.</summary>
    public static Scene GetActiveScene() => activeScene;

    /// <summary>Adds a scene to the end of the build list and returns its build index.</summary>
    public static int AddScene(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (scenes.Any(s => s.name == name))
        {
            throw new ArgumentException("A scene named '" + name + "' is already in the build list.", nameof(name));
        }

        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    /// <summary>The index of the registered scene <paramref name="name"/>; -1 when there is none.</summary>
    public static int GetBuildIndex(string name) => scenes.FindIndex(s => s.name == name);

    /// <summary>The name of the registered scene at <paramref name="buildIndex"/>.</summary>
    public static string GetSceneName(int buildIndex) =>
        buildIndex >= 0 && buildIndex < scenes.Count ? scenes[buildIndex].name : string.Empty;

    /// <summary>Loads the registered scene <paramref name="name"/> in place of the active one.</summary>
    public static void LoadScene(string name)
    {
        var index = GetBuildIndex(name);
        if (index < 0)
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it is not in the build list.");
            return;
        }

        LoadScene(index);
    }

    /// <summary>Loads the registered scene at <paramref name="buildIndex"/> in place of the active one.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count)
        {
            Log.Error("Scene with build index " + buildIndex + " couldn't be loaded because it is not in the build list.");
            return;
        }

        if (Runtime.isStepping)
        {
            pendingLoad = buildIndex;
            return;
        }

        Load(buildIndex);
    }

    internal static void LoadPending()
    {
        if (pendingLoad < 0)
        {
            return;
        }

        var index = pendingLoad;
        pendingLoad = -1;
        Load(index);
    }

    internal static void Reset()
    {
        scenes.Clear();
        activeScene = new Scene(string.Empty, -1);
        pendingLoad = -1;
        sceneLoaded = null;
    }

    private static void Load(int buildIndex)
    {
        foreach (var gameObject in Runtime.Objects.Where(o => o.transform.parent == null && !o.keepOnLoad).ToArray())
        {
            GameObject.Destroy(gameObject);
        }

        activeScene = new Scene(scenes[buildIndex].name, buildIndex);
        using (Runtime.BeginBuild())
        {
            scenes[buildIndex].build();
        }

        EventRaiser.Raise(sceneLoaded, static (h, a) => h(a), activeScene, nameof(sceneLoaded), null);
    }
}
