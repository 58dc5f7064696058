/*
 * Runs test bench scenes and checks what they print. Most tests pass command line arguments to
 * Invoke and compare the exit code and the lines of standard output, where --seconds caps how long
 * a scene may run. The later tests skip the command line: they register the scenes or build a
 * canvas by hand, then drive the engine with Runtime.Step, since components react to a load, a log
 * line or a changed value only as frames pass. The engine's world is shared by the process, so
 * scenes loaded in turn are separated by Runtime.Reset.
 */
using Tunewell.Demo;
using Tunewell.TestBench;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.TestBench;

/// <summary>The test bench scenes run as a terminal user runs them: <c>--scene NAME --headless</c>, the log on standard output.</summary>
public sealed class HeadlessSceneTests : BenchWorld
{
    [Fact]
    public void TheStreamTesterPrintsItsLengthsPositionsAndBytes()
    {
        var (exit, lines, _) = Invoke("--scene", TestBenchScenes.StreamTesterName, "--headless", "--seconds", "0.5");

        Assert.Equal(0, exit);
        // The tester logs its ten cache bytes as one entry, which standard output shows as ten
        // lines. The comparison runs to the end of the output, so an extra line after the bytes
        // fails too.
        Assert.Equal(["Before write: 0 - 0", "After write: 5 - 0", "Before read: 5 - 0", "After read: 5 - 5 - 5", "0", "0", "0", "0", "5", "6", "7", "8", "9", "0"],
            lines.SkipWhile(l => !l.StartsWith("Before write", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheM3UParserPrintsTheEntriesOfThePackedPlaylist()
    {
        var (exit, lines, _) = Invoke("--scene", TestBenchScenes.M3UParserName, "--headless", "--seconds", "2");

        Assert.Equal(0, exit);
        // Only the start of the line is matched because the rest of the file address depends on
        // the machine. FindIndex gives -1 when nothing matches, and the next assertion then shows
        // the whole output.
        var at = lines.FindIndex(l => l.StartsWith("Parsed 3 entries from 'file://", StringComparison.Ordinal));
        Assert.True(at >= 0, string.Join("\n", lines));
        Assert.Equal(["Songs/song-a.mp3 (Artist A - Song A, 6 s)", "Songs/song-b.mp3 (Artist B - Song B, 6 s)", "http://127.0.0.1:8000/ (Tunewell Local Station, -1 s)"],
            lines.Skip(at + 1).Take(3));
    }

    [Fact]
    public void TheProxyTestPrintsTheStationLinesOfThePackedList()
    {
        var (exit, lines, _) = Invoke("--scene", TestBenchScenes.ProxyTestName, "--headless", "--seconds", "2");

        Assert.Equal(0, exit);
        Assert.Contains("Tunewell Local Station;http://127.0.0.1:8000/;Stream;MP3;http://127.0.0.1:8000/;test local;128;3;The demo's own station on this machine;None", lines);
        // The && binds before the ||, so a line starting with # is refused in every case, while a
        // warning is refused only if it does not mention an audio device.
        Assert.DoesNotContain(lines, l => l.StartsWith('#') || l.StartsWith("Warning", StringComparison.Ordinal) && !l.Contains("audio device", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLocalFilesPlayOneAfterTheOther()
    {
        var (exit, lines, _) = Invoke("--scene", TestBenchScenes.LocalFilesName, "--headless", "--seconds", "10");

        Assert.Equal(0, exit);
        // GetFileName cuts at the last path separator, which removes the event name together with
        // the folder.
        var starts = lines.Where(l => l.StartsWith("OnPlaybackStart ", StringComparison.Ordinal)).Select(l => Path.GetFileName(l)).ToList();
        Assert.True(starts.Count >= 2, string.Join("\n", lines));
        // The two names are sorted before comparing, so either song may start first, but the same
        // song twice fails. Ten seconds leave room for one song of 6 s and the start of the next.
        Assert.Equal(["song-a.mp3", "song-b.mp3"], starts.Take(2).Order(StringComparer.OrdinalIgnoreCase));
        Assert.Contains(lines, l => l.StartsWith("OnAudioStart ", StringComparison.Ordinal) && l.EndsWith("(44100 Hz)", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAudioFormatTestDownloadsTheLocalStationAndPlaysIt()
    {
        var (exit, lines, _) = Invoke("--scene", TestBenchScenes.AudioFormatName, "--headless", "--seconds", "25");

        Assert.Equal(0, exit);
        // Warnings are dropped before Take, or one printed early would push an expected line out
        // of the first three.
        Assert.Equal(["Start called", "play started", "Start finished"], lines.Where(l => !l.StartsWith("Warning", StringComparison.Ordinal)).Take(3));
        Assert.Contains("Bytes downloaded: " + AudioFormatStreamTestDefaults, lines);
        Assert.Equal(["AC defined", "Should play"], lines.SkipWhile(l => l != "AC defined").Take(2));
    }

    [Fact]
    public void TheCaptureSceneEndsByItselfOnceTheCaptureIsWhole()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var (exit, lines, _) = Invoke("--scene", TestBenchScenes.CaptureName, "--headless", "--seconds", "120");

        Assert.Equal(0, exit);
        // The 120 seconds are only a ceiling. Ending before 110 shows that the scene quit by
        // itself and was not stopped by the time limit.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(110), "the scene quit when the capture ended");
        // The capture thread's lines, in order; the scene's own line about the folder may come between them.
        Assert.Contains(lines, l => l.StartsWith("Capture folder: ", StringComparison.Ordinal));
        var capture = lines.Where(l => !l.StartsWith("Capture folder: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["before response", "metaInt: 16000"], capture.SkipWhile(l => l != "before response").Take(2));
        // Whichever song the built-in station plays now (other tests of this process set its title).
        Assert.Contains(lines, l => l.StartsWith("metaDataBuffer: StreamTitle='", StringComparison.Ordinal) && l.EndsWith("';StreamUrl='';", StringComparison.Ordinal));
        var file = new FileInfo(Path.Combine(Vantora.Radio.Test.StreamTitleTester.DefaultOutputPath, "test.mp3"));
        // The capture may pass 512000 bytes by at most 2047, so both a short file and one that ran
        // on are caught.
        Assert.InRange(file.Length, 512000, 512000 + 2047);
    }

    [Theory]
    [InlineData("no-such-scene", "There is no scene 'no-such-scene'. Run one of these with --scene NAME:")]
    [InlineData(TestBenchScenes.ClickCounterName, "The scene 'click-counter' needs a window: run it without --headless.")]
    public void AnUnknownSceneOrOneThatNeedsAWindowIsRefused(string scene, string message)
    {
        // No --seconds is given because the refusal comes before a scene runs: standard output
        // stays empty and the message goes to the error text. Only its start is compared.
        var (exit, lines, errors) = Invoke("--scene", scene, "--headless");

        Assert.Equal(Tunewell.Cli.ExitCode.USAGE, exit);
        Assert.Empty(lines);
        Assert.StartsWith(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryTestBenchSceneBuildsWithoutAWindowAndShowsTheLogPanel()
    {
        // Fills the catalogue before the loop reads it; inside the loop registration is repeated
        // after each reset, ahead of LoadScene.
        DemoHost.RegisterScenes();
        foreach (var entry in SceneCatalog.all.Where(e => e.group == SceneGroup.TestBench))
        {
            Runtime.Reset();
            DemoHost.RegisterScenes();
            SceneManager.LoadScene(entry.name);
            Runtime.Step(1f / 60f);
            // Logged between two steps, so the panel exists before the line and has a frame
            // afterwards to show it. The scene's name in the marker keeps a line of another scene
            // from passing.
            Log.Info("marker " + entry.name);
            Runtime.Step(1f / 60f);

            var panel = GameObject.FindObjectOfType<LogPanel>();
            Assert.True(panel != null, entry.name + " has a log panel");
            Assert.Contains("marker " + entry.name, panel.Lines);
            Assert.Contains("marker " + entry.name, panel.Target!.text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheHueSliderOfTheRainbowSceneColoursTheCube()
    {
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(TestBenchScenes.RainbowName);
        Runtime.Step(1f / 60f);

        // A value of 0.5 must come out as hue 180, half of the 360 degree circle. The step before
        // lets the scene set itself up, the one after carries the change to the cube.
        GameObject.Find("Hue Slider")!.GetComponent<Slider>()!.value = 0.5f;
        Runtime.Step(1f / 60f);

        var cube = GameObject.Find("Rainbow Cube")!.GetComponent<CubeRenderer>()!;
        Assert.Equal(Vantora.Common.Util.BaseHelper.HSVToRGB(180f, 1f, 1f), cube.material.color);
    }

    [Fact]
    public void TheLogPanelKeepsTheLatestLinesAndTakesLinesFromOtherThreads()
    {
        var canvas = DefaultControls.CreateCanvas();
        var panel = canvas.gameObject.AddComponent<LogPanel>();
        panel.Target = DefaultControls.CreateText(canvas.transform, string.Empty);
        panel.VisibleLines = 3;

        var writer = new Thread(() =>
        {
            Log.Info("one\ntwo");
            Log.Warning("three");
            Log.Error("four\0");
        });
        writer.Start();
        // Waiting for the writer ensures that its lines are all logged before the single step that
        // shows them.
        writer.Join();
        Runtime.Step(1f / 60f);

        // The three calls make four lines, as "one\ntwo" is split. With three visible lines "one"
        // drops out, and the trailing null character of the error is removed.
        Assert.Equal(["two", "Warning: three", "Error: four"], panel.Lines);
        Assert.Equal("two\nWarning: three\nError: four", panel.Target.text);
    }

    private static long AudioFormatStreamTestDefaults => Vantora.Radio.Test.AudioFormatStreamTest.DEFAULT_MAX_DOWNLOAD_BYTES;
}
