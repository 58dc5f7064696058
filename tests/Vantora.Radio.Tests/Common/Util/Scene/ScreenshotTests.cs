/*
 * Tests TakeScreenshot: how it names files, how it reacts to its key and whether it outlives a
 * scene load. The constructor points the application's data folder at a temporary directory, and
 * Dispose undoes that before deleting the directory. No window exists here, so the key test reads
 * the path from the log instead of looking for an image.
 */
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.SceneUtil;

public sealed class ScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vantora-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests()
    {
        Runtime.Reset();
        Application.UseDataRoot(root);
    }

    public void Dispose()
    {
        Application.UseDataRoot(null);
        Runtime.Reset();
        // A test that wrote nothing may have left no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheFileIsNamedByTheLocalTimeToATenthOfASecond()
    {
        var time = new DateTime(2020, 12, 31, 13, 5, 9, 700);
        // Day, month, year, hour, minute and second, then the tenth: 700 ms gives 7.
        Assert.Equal("VT_Screenshot_31-12-2020-13-05-09-7.png", TakeScreenshot.FileName("VT_Screenshot", time));
    }

    [Fact]
    public void TheKeyTakesAScreenshotIntoThePersistentDataFolder()
    {
        using var log = new MemoryLogSink();
        var shooter = new GameObject("camera man").AddComponent<TakeScreenshot>();
        shooter.ShowFileLocation = false;
        shooter.KeyCode = KeyCode.F9;
        Runtime.Step(0.02f);

        // Another key comes first, to show that the component listens to its own KeyCode.
        InputFeed.Tap(KeyCode.F8);
        Runtime.Step(0.02f);
        Assert.DoesNotContain(log.Texts(LogLevel.Info), t => t.StartsWith("Screenshot saved: ", StringComparison.Ordinal));

        InputFeed.Tap(KeyCode.F9);
        Runtime.Step(0.02f);

        var saved = Assert.Single(log.Texts(LogLevel.Info), t => t.StartsWith("Screenshot saved: ", StringComparison.Ordinal));
        var file = saved["Screenshot saved: ".Length..];
        Assert.Equal(Application.persistentDataPath, Path.GetDirectoryName(file));
        Assert.Matches(@"^VT_Screenshot_\d\d-\d\d-\d{4}-\d\d-\d\d-\d\d-\d\.png$", Path.GetFileName(file));

        // Without a window the engine says that there was nothing to capture.
        Assert.Contains("No window to take the screenshot from: " + file, log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ItKeepsItsRootAcrossSceneLoads()
    {
        SceneManager.AddScene("a", () =>
        {
            // Hides the field of the same name, which is the folder path.
            var root = new GameObject("root");
            var child = new GameObject("shooter");
            // The component sits on a child, so this covers an object that is not at the top of
            // its scene.
            child.transform.SetParent(root.transform);
            child.AddComponent<TakeScreenshot>();
        });
        SceneManager.AddScene("b", () => { });
        SceneManager.LoadScene("a");
        Runtime.Step(0.02f);

        SceneManager.LoadScene("b");

        Assert.NotNull(GameObject.Find("shooter"));
    }
}
