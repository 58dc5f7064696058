/*
 * Starts the application as its own process on a private display, has it save a screenshot and
 * compares single pixels with the theme's colours. The places to look at are not written down as
 * numbers: the test loads the same scene in its own process, at the screenshot's size, and asks
 * the layout for the rectangles. A second test checks that an unknown scene name ends with an exit
 * code and a list of the scenes. The constructor and Dispose reset the engine and manage the
 * folder for the screenshot.
 */
using System.Numerics;
using Tunewell.Demo;
using Vantora.Engine.Core;
using Vantora.Engine.Host;
using Vantora.Engine.UI;
using Xunit;
using Xunit.Abstractions;

namespace Tunewell.Tests.Display;

/// <summary>The showcase in a real window (under Xvfb in CI): the application run for a screenshot, and pixels checked where its controls must be.</summary>
public sealed class ShowcaseWindowTests : IDisposable
{
    /// <summary>
    /// The largest difference allowed in each colour channel. With an expected value of 40, for
    /// example, 34 to 46 pass.
    /// </summary>
    private const int Tolerance = 6;

    private readonly ITestOutputHelper output;
    /// <summary>
    /// The random part keeps runs at the same time from sharing a folder, and so from deleting each
    /// other's screenshot.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tunewell-display-" + Guid.NewGuid().ToString("N"));

    public ShowcaseWindowTests(ITestOutputHelper output)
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

    [DisplayFact]
    public void TheShowcaseOpensAndItsControlsAreWhereTheLayoutPutThem()
    {
        var file = Path.Combine(folder, "showcase.png");

        using var display = new PrivateDisplay();
        // The application takes the screenshot after the delay given by --after and then exits by
        // itself. The limit of 90 seconds covers a slow start.
        var (exitCode, _, error) = AppProcess.Start(display.name, "--scene", "showcase", "--screenshot", file, "--after", "2").Wait(TimeSpan.FromSeconds(90));

        // Checked before the file is opened, so a failed start reports the application's own error
        // output and not a missing image.
        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + error);
        var shot = new Screenshot(file);
        output.WriteLine("Screenshot " + shot.width + " x " + shot.height);
        Assert.Equal((1280, 800), (shot.width, shot.height));

        // The same scene laid out here, without a window, says where each control must be.
        Screen.SetSize(shot.width, shot.height);
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(ShowcaseScene.Name);
        Runtime.Step(1f / 60f);
        var controls = RectOf("Controls");
        var stop = RectOf("Stop Button");
        var fill = RectOf("Fill");
        var check = RectOf("Checkmark", under: "Spectrum Toggle");

        // The sample points avoid whatever is drawn on top of the surface. Six pixels in from a
        // corner is still bare panel.
        AssertPixel(Screenshot.Expected(UITheme.Panel, UITheme.Window), shot.PixelAt(new Vector2(controls.xMax - 6f, controls.yMin + 6f)), "panel");
        // Four pixels from the left edge at half height is inside the button but away from its
        // centred label.
        AssertPixel(Screenshot.Expected(UITheme.Control, UITheme.Window), shot.PixelAt(new Vector2(stop.xMin + 4f, stop.center.Y)), "stop button");
        AssertPixel(Screenshot.Expected(UITheme.Accent, UITheme.Window), shot.PixelAt(fill.center), "volume fill");
        AssertPixel(Screenshot.Expected(UITheme.Accent, UITheme.Window), shot.PixelAt(check.center), "spectrum check mark");
        // For 1280 x 800 this is the point (704, 400), where no control lies and the window colour
        // must show through.
        AssertPixel(Screenshot.Expected(UITheme.Window, UITheme.Window), shot.PixelAt(new Vector2(Screen.width * 0.55f, Screen.height * 0.5f)), "empty 3D view");

        // Text was drawn with a real font: the title has many light pixels.
        var title = GameObject.FindObjectsOfType<Text>().First(t => t.text.Contains("Tunewell")).rectTransform.GetScreenRect();
        // Counts the pixels in the title's rectangle that pass a brightness of 200. More than 150
        // of them means that letters were drawn, whatever their exact shape.
        Assert.True(shot.BrightPixels(title, 200) > 150, "the title is drawn");
    }

    [DisplayFact]
    public void AnUnknownSceneIsRefusedWithoutOpeningAWindow()
    {
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is kept and put back in
        // the finally block. Without that, later output would end up in this test's string.
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            // Runs in the test's own process, which is enough because the name is refused before a
            // window is needed.
            Assert.Equal(1, DemoHost.Run("no-such-scene", null, null));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Contains("There is no scene 'no-such-scene'. Open one of these with --scene NAME:", error.ToString());
        Assert.Contains("  stations ", error.ToString());
        Assert.Contains("  showcase ", error.ToString());
    }

    private static Rect RectOf(string name, string? under = null)
    {
        var root = under == null ? null : GameObject.Find(under);
        // A name such as Checkmark can occur under several controls, so the search can be limited
        // to the children of one of them. Without that limit the scene-wide lookup by name is
        // used.
        var found = root != null
            ? root.GetComponentsInChildren<RectTransform>().First(r => r.gameObject.name == name)
            : GameObject.Find(name)!.transform as RectTransform;
        return found!.GetScreenRect();
    }

    private void AssertPixel((int r, int g, int b) expected, (int r, int g, int b) actual, string what)
    {
        // Written before the check, so the colours can be read in the output of a passing run as
        // well.
        output.WriteLine(what + ": expected " + expected + ", found " + actual);
        Assert.True(
            Math.Abs(expected.r - actual.r) <= Tolerance && Math.Abs(expected.g - actual.g) <= Tolerance && Math.Abs(expected.b - actual.b) <= Tolerance,
            what + ": expected " + expected + ", found " + actual);
    }
}
