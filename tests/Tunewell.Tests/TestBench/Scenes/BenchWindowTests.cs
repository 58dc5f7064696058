using Tunewell.Demo;
using Tunewell.TestBench;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Xunit;

namespace Tunewell.Tests.Display;

/// <summary>A test bench scene in a real window (under Xvfb in CI): what it logs is drawn in its log panel.</summary>
public sealed class BenchWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-bench-display-").FullName;

    public BenchWindowTests() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(folder, true);
    }

    [DisplayFact]
    public void TheStreamTesterSceneShowsItsLogLinesInTheWindow()
    {
        var file = Path.Combine(folder, "stream-tester.png");

        using var display = new PrivateDisplay();
        var (exitCode, output, error) = AppProcess.Start(display.name, "--scene", TestBenchScenes.StreamTesterName, "--screenshot", file, "--after", "1").Wait(TimeSpan.FromSeconds(90));

        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + error);
        Assert.Contains("Before write: 0 - 0", output + error, StringComparison.Ordinal);
        var shot = new Screenshot(file);

        // The same scene laid out here, without a window, says where the log lines are.
        Screen.SetSize(shot.width, shot.height);
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(TestBenchScenes.StreamTesterName);
        Runtime.Step(1f / 60f);
        var logText = ((RectTransform)GameObject.Find("Log Text")!.transform).GetScreenRect();
        var firstLines = new Rect(logText.xMin, logText.yMax - 80f, 200f, 80f);
        var emptyBelow = new Rect(logText.xMin, logText.yMin, 600f, 200f);
        Assert.True(shot.BrightPixels(firstLines, 150) > 100, "the first log lines are drawn");
        Assert.Equal(0, shot.BrightPixels(emptyBelow, 150));
    }
}
