/*
 * Tests SurviveSceneSwitch, which carries its object and a list of survivors through scene loads
 * and tolerates one active instance. The first test loads two registered scenes in turn, the
 * second moves a survivor away and waits for its return, and the third creates rivals. Survivors
 * are adopted by becoming children of the instance, so the tests follow them through their parent.
 */
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.SceneUtil;

public sealed class SceneSwitchTests
{
    /// <summary>
    /// Holds "\n", which the test replaces by the platform's line ending, because the logged text
    /// uses that one.
    /// </summary>
    private const string DuplicateWarning = "Only one active instance of 'SurviveSceneSwitch' allowed in all scenes!\nThis object and all survivors will now be destroyed.";

    public SceneSwitchTests()
    {
        Runtime.Reset();
    }

    [Fact]
    public void TheInstanceAndItsSurvivorsLiveThroughASceneLoad()
    {
        GameObject? survivor = null;
        SceneManager.AddScene("first", () =>
        {
            survivor = new GameObject("survivor");
            var keeper = new GameObject("keeper").AddComponent<SurviveSceneSwitch>();
            keeper.Survivors = [survivor, null];
        });
        SceneManager.AddScene("second", () => _ = new GameObject("plain"));
        SceneManager.LoadScene("first");

        Runtime.Step(0.02f); // the first frame adopts the survivors
        Assert.Equal("keeper", survivor!.transform.parent?.gameObject.name);

        SceneManager.LoadScene("second");
        Assert.False(survivor.isDestroyed);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("plain"));
    }

    [Fact]
    public void ASurvivorThatWasMovedAwayIsTakenBackEveryPeriod()
    {
        var keeper = new GameObject("keeper").AddComponent<SurviveSceneSwitch>();
        var survivor = new GameObject("survivor");
        keeper.Survivors = [survivor];
        Runtime.Step(0.02f);
        // Taken away after the frame that adopted it, so that only the periodic check can bring it
        // back.
        survivor.transform.SetParent(null);

        // After 1.4 s the survivor is still free and after 1.6 s it is back, so the period must
        // end between the two.
        Runtime.Run(1.4f, 0.1f);
        Assert.Null(survivor.transform.parent);
        Runtime.Run(0.2f, 0.1f);
        Assert.Same(keeper.transform, survivor.transform.parent);
    }

    [Fact]
    public void FurtherInstancesAreRemovedWithTheirSurvivorsAndTheWarningComesOncePerProcess()
    {
        using var log = new MemoryLogSink();
        var keeper = new GameObject("keeper").AddComponent<SurviveSceneSwitch>();
        var secondSurvivor = new GameObject("second survivor");
        var second = NewInstance("second", secondSurvivor);
        var third = NewInstance("third", new GameObject("third survivor"));

        // The survivors of a rival go as soon as it wakes up, while its own object lasts a little
        // longer and is gone within the 0.3 s run.
        Assert.True(secondSurvivor.isDestroyed);
        Assert.False(second.isDestroyed);
        Runtime.Run(0.3f, 0.05f);

        Assert.True(second.isDestroyed);
        Assert.True(third.isDestroyed);
        Assert.False(keeper.isDestroyed);
        // Two rivals, yet one warning: the list must match as a whole.
        Assert.Equal([DuplicateWarning.Replace("\n", Environment.NewLine)], log.Texts(LogLevel.Warning));

        // Once the instance is gone, a new one may take its place.
        GameObject.Destroy(keeper.gameObject);
        // No frame runs in between, so the place must be free again as soon as the old instance is
        // destroyed.
        var successor = NewInstance("successor", new GameObject("kept"));
        Runtime.Run(0.3f, 0.05f);
        Assert.False(successor.isDestroyed);
    }

    private static GameObject NewInstance(string name, GameObject survivor)
    {
        // Made inactive first, so the survivors are set before the instance wakes up, as in a scene.
        var gameObject = new GameObject(name);
        gameObject.SetActive(false);
        gameObject.AddComponent<SurviveSceneSwitch>().Survivors = [survivor];
        gameObject.SetActive(true);
        return gameObject;
    }
}
