using System.Numerics;
using Tunewell.Demo;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio.Demo;
using Xunit;
using Xunit.Abstractions;

namespace Tunewell.Tests.Display;

/// <summary>
/// The demo scenes in a real window, on an X server of the test's own, while the built-in station plays: each
/// screenshot is compared with its kept reference, and pixels are checked where the playing state
/// and the song title must be.
/// </summary>
public sealed class DemoWindowTests : IDisposable
{
    /// <summary>
    /// Largest difference allowed in each colour channel between an expected and a found pixel.
    /// </summary>
    private const int Tolerance = 12;

    // Times, byte counts, the frame rate and the spectrum differ between runs: under 1 % of the blocks here.
    private const double AllowedChange = 0.05;

    /// <summary>
    /// These scenes start a station without a click, so their screenshots must show the playing
    /// mark and a song title. The other two wait for the user and are only compared with their
    /// references.
    /// </summary>
    private static readonly string[] PlayingScenes = [RadioScene.Name, CatalogueScene.Name, OwnScene.Name, RecorderScene.Name];

    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tunewell-demo-window-" + Guid.NewGuid().ToString("N"));

    public DemoWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Runtime.Reset();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        Runtime.Reset();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Failures are collected over all scenes and asserted once at the end, so one run reports
    /// every scene that differs.
    /// </summary>
    [DisplayFact]
    public void EveryDemoSceneOpensLikeItsReferenceAndShowsWhatPlays()
    {
        var failures = new List<string>();
        using var display = new PrivateDisplay();
        foreach (var scene in new[] { StationsScene.Name, RadioScene.Name, CatalogueScene.Name, OwnScene.Name, RecorderScene.Name, TestAllScene.Name })
        {
            var file = Path.Combine(folder, scene + ".png");
            var (exitCode, _, error) = AppProcess.Start(display.name, "--scene", scene, "--screenshot", file, "--after", "4").Wait(TimeSpan.FromSeconds(90));
            // After a failed run there may be no usable screenshot, so the comparison is skipped
            // and the next scene is tried.
            if (exitCode != 0)
            {
                failures.Add(scene + ": exit code " + exitCode + ": " + error);
                continue;
            }

            var shot = new Screenshot(file);
            var reference = Path.Combine(AppContext.BaseDirectory, "Demo", "Scenes", "Reference", scene + ".png");
            var changed = ReferenceImage.ChangedShare(shot, new Screenshot(reference));
            output.WriteLine(scene + ": " + (changed * 100).ToString("0.0") + " % of the blocks differ from the reference");
            // A share is compared, not a percentage: 0.05 itself still passes, while 0.06 fails
            // and is reported as 6.0 %.
            if (changed > AllowedChange)
            {
                // The copy goes outside the test's folder, which Dispose deletes, so that the
                // picture can be inspected after the run. The name is fixed for each scene, and a
                // later failure overwrites it.
                var kept = Path.Combine(Path.GetTempPath(), "tunewell-" + scene + "-actual.png");
                File.Copy(file, kept, true);
                failures.Add(scene + ": " + (changed * 100).ToString("0.0") + " % of the blocks differ from " + reference + "; this run's screenshot: " + kept);
            }

            if (PlayingScenes.Contains(scene))
            {
                failures.AddRange(CheckPlaying(scene, shot));
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [DisplayWithClicksFact]
    public void AClickOnTheBuiltInStationPlaysItsSoundAndShowsItsSong()
    {
        // The positions are worked out before the app starts, because the click must hit a window
        // that this process can only see from outside.
        var (play, title, mark) = BuiltInCellInLayout();
        var file = Path.Combine(folder, "clicked.png");
        var wav = Path.Combine(folder, "heard.wav");

        using var display = new PrivateDisplay();
        // The screenshot delay of 9 must leave room for the pause and click below and for the
        // station to start; a shorter one would show the cell before it plays.
        var app = AppProcess.Start(display.name, "--scene", StationsScene.Name, "--screenshot", file, "--after", "9", "--wav", wav);
        var window = Xdotool.FindWindow(display.name, "Tunewell", TimeSpan.FromSeconds(60));
        Assert.True(window != null, "the window did not appear");

        // The grid is laid out a moment after the catalogue loads.
        Thread.Sleep(3000);
        // Layout rects count y from the bottom, the X server from the top. In a window 800 high
        // the rows run from 0 to 799, so a centre at 700 is clicked in row 99.
        Xdotool.Click(display.name, window!, (int)play.center.X, 799 - (int)play.center.Y);
        var (exitCode, _, error) = app.Wait(TimeSpan.FromSeconds(90));

        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + error);
        var loudness = Rms(wav);
        output.WriteLine("RMS of what the speaker got: " + loudness.ToString("0.0000"));
        // Silence gives 0, so a value above 0.01 shows that audible sound reached the output and
        // not just that the cell looks as if it plays.
        Assert.True(loudness > 0.01, "the speaker got sound");
        var shot = new Screenshot(file);
        AssertPixel(Screenshot.Expected(DemoLook.Playing, UITheme.Window), shot.PixelAt(mark.center), "the playing mark");
        Assert.True(shot.BrightPixels(title, 150) > 40, "the song title is drawn in the cell");
    }

    [DisplayWithClicksFact]
    public void ReturnInTheOwnAddressPlaysItAndAFailureShowsItsReasonInRed()
    {
        var (field, error) = OwnLayout();
        var shot = RunClicking(OwnScene.Name, "own-failed.png", 14, (display, window) =>
        {
            // Nothing listens on port 9 here: the typed station fails at once with its reason.
            // The old address is erased key by key: a select-all chord can reach a loaded window
            // before its field has focus, and the typed address would follow the old one.
            Xdotool.Click(display, window, (int)field.center.X, 799 - (int)field.center.Y);
            Thread.Sleep(500);
            Xdotool.Key(display, "End");
            Xdotool.Press(display, "BackSpace", 60);
            Xdotool.Type(display, "http://127.0.0.1:9/");
            Xdotool.Key(display, "Return");
        });
        var red = shot.PixelsNear(error, Screenshot.Expected(DemoLook.Failed, UITheme.Panel), 40);
        output.WriteLine("reason pixels in the failed colour: " + red);
        if (red <= 80)
        {
            Assert.Fail("the reason is drawn in the error colour (" + red + " pixels); the window as it was: " + Keep(shot));
        }
    }

    [DisplayWithClicksFact]
    public void AfterEachSortTheBuiltInStationIsStillTheFirstCell()
    {
        var (badge, orders) = SortLayout();
        var shot = RunClicking(StationsScene.Name, "sorted.png", 14, (display, window) =>
        {
            foreach (var order in orders)
            {
                Xdotool.Click(display, window, (int)order.center.X, 799 - (int)order.center.Y);
                Thread.Sleep(700);
            }
        });

        // The "built-in" mark is drawn in the accent colour where the first cell has it.
        var marked = shot.PixelsNear(badge, Screenshot.Expected(UITheme.Accent, StationsScene.CellDark), 50);
        output.WriteLine("accent pixels of the built-in mark in the first cell: " + marked);
        if (marked <= 20)
        {
            Assert.Fail("the first cell carries the built-in mark after the sorts (" + marked + " pixels); the window as it was: " + Keep(shot));
        }
    }

    [DisplayFact]
    public void OnAnEightHundredBySixHundredScreenTheWindowFitsAndQuitIsOnScreen()
    {
        var quit = QuitIn(800, 600);
        var file = Path.Combine(folder, "small.png");

        using var display = new PrivateDisplay("800x600x24");
        var (exitCode, _, error) = AppProcess.Start(display.name, "--scene", StationsScene.Name, "--screenshot", file, "--after", "3").Wait(TimeSpan.FromSeconds(90));

        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + error);
        var shot = new Screenshot(file);
        Assert.Equal((800, 600), (shot.width, shot.height));
        Assert.True(quit.xMax <= 800 && quit.yMin >= 0, "the Quit button lies inside the window: " + quit);
        AssertPixel(Screenshot.Expected(UITheme.Control, UITheme.Window), shot.PixelAt(new Vector2(quit.xMin + 3f, quit.center.Y)), "the Quit button's box");
        Assert.True(shot.BrightPixels(quit, 150) > 10, "the Quit button's label");
    }

    /// <summary>
    /// Yields a message for a wrong playing mark and another for a missing title, or nothing when
    /// both are right. As an iterator it runs only while the caller enumerates it, which AddRange
    /// does at once.
    /// </summary>
    private IEnumerable<string> CheckPlaying(string scene, Screenshot shot)
    {
        Runtime.Reset();
        // The layout is rebuilt at the screenshot's own size, and with fixed font metrics, so that
        // its rects can be used as pixel positions in that picture.
        Screen.SetSize(shot.width, shot.height);
        FontMetrics.current = new FixedFontMetrics();
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(scene);
        Runtime.Step(1f / 60f);
        var mark = GameObject.FindObjectsOfType<Image>().First(i => i.name == "State Mark").rectTransform.GetScreenRect();
        var song = GameObject.FindObjectsOfType<Text>().First(t => t.name is "Record Title" or "Song Title").rectTransform.GetScreenRect();
        // Both rects have been read by now, so the scene can go before the picture is examined.
        Runtime.Reset();

        var expected = Screenshot.Expected(DemoLook.Playing, UITheme.Window);
        var found = shot.PixelAt(mark.center);
        output.WriteLine(scene + " playing mark: expected " + expected + ", found " + found);
        if (!Near(expected, found))
        {
            yield return scene + ": the playing mark is " + found + ", not " + expected;
        }

        var bright = shot.BrightPixels(song, 150);
        output.WriteLine(scene + " song title: " + bright + " bright pixels");
        // A title drawn elsewhere, or not at all, leaves too few bright pixels inside the expected
        // rect.
        if (bright < 60)
        {
            yield return scene + ": no song title where it belongs (" + bright + " bright pixels)";
        }
    }

    /// <summary>
    /// Opens a scene in a window on a display of its own, gives it five seconds (its scene loads and
    /// lays out after the window appears, slowly on a busy machine), does what a hand
    /// does (<paramref name="act"/> gets the display and the window), and returns the screenshot the
    /// application saves after <paramref name="after"/> seconds.
    /// </summary>
    private Screenshot RunClicking(string scene, string name, int after, Action<string, string> act)
    {
        var file = Path.Combine(folder, name);
        using var display = new PrivateDisplay();
        var app = AppProcess.Start(display.name, "--scene", scene, "--screenshot", file, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var window = Xdotool.FindWindow(display.name, "Tunewell", TimeSpan.FromSeconds(60));
        Assert.True(window != null, "the window did not appear");

        Thread.Sleep(5000);
        act(display.name, window!);
        var (exitCode, _, error) = app.Wait(TimeSpan.FromSeconds(90));
        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + error);
        return new Screenshot(file);
    }

    /// <summary>A copy of a failed test's screenshot that outlives the test's folder.</summary>
    private static string Keep(Screenshot shot)
    {
        var kept = Path.Combine(Path.GetTempPath(), "tunewell-" + Path.GetFileNameWithoutExtension(shot.file) + "-actual.png");
        File.Copy(shot.file, kept, true);
        return kept;
    }

    /// <summary>Where the own scene puts its address field and its error text in a 1280 × 800 window.</summary>
    private static (Rect field, Rect error) OwnLayout()
    {
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(OwnScene.Name);
        Runtime.Step(1f / 60f);
        var found = (Rect(GameObject.Find("Url Field")!), Rect(GameObject.Find("Error Text")!));
        Runtime.Reset();
        return found;
    }

    /// <summary>Where the first grid cell's built-in mark and the sort buttons (name twice, rating, bitrate) are in a 1280 × 800 window.</summary>
    private static (Rect badge, Rect[] orders) SortLayout()
    {
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(StationsScene.Name);
        var grid = () => GameObject.FindObjectOfType<GUIRadioplayer>()!;
        for (var frame = 0; frame < 600 && (grid().shown.Count == 0 || grid().isSorting); frame++)
        {
            Runtime.Step(1f / 60f);
        }

        var first = GameObject.FindObjectsOfType<GUIRadioStatic>().First(c => c.Player == grid().shown[0]);
        var badge = Rect(first.gameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == "Built-in Badge").gameObject);
        var orders = new[] { "Order By Name", "Order By Name", "Order By Rating", "Order By Bitrate" }.Select(n => Rect(GameObject.Find(n)!)).ToArray();
        Runtime.Reset();
        return (badge, orders);
    }

    /// <summary>Where the frame puts its Quit button in a window of this size.</summary>
    private static Rect QuitIn(int width, int height)
    {
        Screen.SetSize(width, height);
        FontMetrics.current = new FixedFontMetrics();
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(StationsScene.Name);
        Runtime.Step(1f / 60f);
        var found = Rect(GameObject.Find("Quit Button")!);
        Runtime.Reset();
        return found;
    }

    private static Rect Rect(GameObject element) => ((RectTransform)element.transform).GetScreenRect();

    /// <summary>Where the built-in station's cell puts its Play button, song title and state mark in a 1280 × 800 window.</summary>
    private static (Rect play, Rect title, Rect mark) BuiltInCellInLayout()
    {
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(StationsScene.Name);
        var grid = () => GameObject.FindObjectOfType<GUIRadioplayer>()!;
        // Steps until the grid shows cells and has finished sorting. The bound of 600 steps of a
        // sixtieth of a second equals ten simulated seconds and keeps a grid that never settles
        // from hanging the test.
        for (var frame = 0; frame < 600 && (grid().shown.Count == 0 || grid().isSorting); frame++)
        {
            Runtime.Step(1f / 60f);
        }

        var cell = GameObject.FindObjectsOfType<GUIRadioStatic>().First(c => c.Player?.Station?.Name == BuiltInStation.Name);
        // Passing true includes inactive children, so a control that is hidden at the moment still
        // yields its place.
        Rect Of(string name) => cell.gameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == name).GetScreenRect();
        var found = (Of("Play Button"), Of("Song Title"), Of("State Mark"));
        Runtime.Reset();
        return found;
    }

    internal static double Rms(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        double sum = 0;
        var samples = (bytes.Length - 44) / 2;
        for (var i = 0; i < samples; i++)
        {
            var value = BitConverter.ToInt16(bytes, 44 + (i * 2)) / 32768.0;
            sum += value * value;
        }

        return samples == 0 ? 0 : Math.Sqrt(sum / samples);
    }

    /// <summary>
    /// Every channel has to be within the tolerance by itself: 100 against 112 is near, 100 against
    /// 113 is not, however well the other two agree.
    /// </summary>
    private static bool Near((int r, int g, int b) expected, (int r, int g, int b) actual) =>
        Math.Abs(expected.r - actual.r) <= Tolerance && Math.Abs(expected.g - actual.g) <= Tolerance && Math.Abs(expected.b - actual.b) <= Tolerance;

    private void AssertPixel((int r, int g, int b) expected, (int r, int g, int b) actual, string what)
    {
        // Written before the assert so that the colours are in the test output whether it passes
        // or fails.
        output.WriteLine(what + ": expected " + expected + ", found " + actual);
        Assert.True(Near(expected, actual), what + ": expected " + expected + ", found " + actual);
    }
}
