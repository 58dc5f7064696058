/*
 * Checks scene loading and transform parenting against the engine's static state. The scene tests
 * register scenes as a name plus a builder callback, load them, and look the built objects up by
 * name with GameObject.Find. xUnit makes a new instance of the class for each test, so the reset
 * in the constructor comes before each one.
 */
using Vantora.Engine.Core;
using Xunit;

namespace Vantora.Engine.Tests.Core;

public sealed class SceneTests
{
    public SceneTests()
    {
        // Scenes and objects are reached through static members, so what an earlier test left
        // behind could otherwise be found here or shift the build indexes.
        Runtime.Reset();
    }

    [Fact]
    public void LoadingASceneReplacesObjectsButKeepsThoseMarkedToSurvive()
    {
        var first = SceneManager.AddScene("first", () => new GameObject("one"));
        var second = SceneManager.AddScene("second", () => new GameObject("two"));
        SceneManager.LoadScene(first);
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        // Fetched before the second load so that its isDestroyed flag can still be read
        // afterwards.
        var one = GameObject.Find("one")!;

        SceneManager.LoadScene(second);

        Assert.True(one.isDestroyed);
        Assert.False(keeper.isDestroyed);
        Assert.NotNull(GameObject.Find("two"));
        // Build indexes count from 0 in the order of the AddScene calls, so "second" has index 1.
        Assert.Equal(new Scene("second", 1), SceneManager.GetActiveScene());
    }

    [Fact]
    public void ALoadAskedForDuringAFrameHappensAtItsEnd()
    {
        SceneManager.AddScene("a", () => new GameObject("a").AddComponent<LoadsNext>());
        SceneManager.AddScene("b", () => new GameObject("b"));
        SceneManager.LoadScene("a");

        // One step is enough: Update asks for "b" while the frame runs, and the swap is complete
        // before Step returns.
        Runtime.Step(0.1f);

        Assert.Null(GameObject.Find("a"));
        Assert.NotNull(GameObject.Find("b"));
    }

    [Fact]
    public void UnknownScenesAreLoggedAndIgnored()
    {
        using var sink = new Platform.MemoryLogSink();
        SceneManager.LoadScene(3);
        SceneManager.LoadScene("nowhere");
        Assert.Equal(
            ["Scene with build index 3 couldn't be loaded because it is not in the build list.",
             "Scene 'nowhere' couldn't be loaded because it is not in the build list."],
            sink.Texts(Platform.LogLevel.Error));
    }

    [Fact]
    public void TransformsComposeWithTheirParents()
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);

        // The parent's scale applies to the child's offset before its position is added: 10 + 2 *
        // 1 = 12. Setting the world position to 0 runs this backwards: (0 - 10) / 2 = -5.
        Assert.Equal(new System.Numerics.Vector3(12, 0, 0), child.transform.position);
        child.transform.position = new System.Numerics.Vector3(0, 0, 0);
        Assert.Equal(-5f, child.transform.localPosition.X, 4);
        Assert.Throws<ArgumentException>("newParent", () => parent.transform.SetParent(child.transform));
    }

    private sealed class LoadsNext : Component
    {
        protected internal override void Update() => SceneManager.LoadScene("b");
    }
}
