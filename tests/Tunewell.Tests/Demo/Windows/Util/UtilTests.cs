/*
 * Tests two helpers of the demo's windows: the frame rate label and the scroll speed chosen by
 * platform. The label is fed frames of constant length until its smoothed rate is steady, then
 * compared with the exact text. The scroll speed is checked by passing the platform flags directly
 * and by letting the component start on the real platform.
 */
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.UI.Util;
using Xunit;
using static Tunewell.Tests.Windows.WindowsRig;

namespace Tunewell.Tests.Windows;

public sealed class UtilTests : IDisposable
{
    private readonly WindowsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(29f, FPSDisplay.FastFormat)]
    [InlineData(60f, FPSDisplay.FastFormat)]
    [InlineData(28.9f, FPSDisplay.MediumFormat)]
    [InlineData(15f, FPSDisplay.MediumFormat)]
    [InlineData(14.9f, FPSDisplay.SlowFormat)]
    public void TheFrameRateLabelIsColouredByTheRateItShows(float fps, string format)
    {
        var label = DefaultControls.CreateText(rig.canvas.transform, string.Empty);
        var display = new GameObject("FPS").AddComponent<FPSDisplay>();
        display.FPS = label;

        // Two frames are too few for a rate, so the label must still show its placeholder.
        Step(frames: 2, frame: 1f / fps);
        Assert.Equal(FPSDisplay.CalculatingText, label.text);

        // Long enough for the smoothing to settle on the steady rate.
        Step(frames: (int)(20 * fps), frame: 1f / fps);
        Step(frames: 3, frame: 1f / fps);
        // The format takes the rate and the milliseconds per frame, so 15 fps comes with 1000 / 15
        // = 66.7 ms. The rows show that 29 and 15 belong to the faster colour of their border.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, fps, 1000f / fps), label.text);
        Assert.Equal(format, FPSDisplay.FormatFor(fps));
    }

    [Theory]
    [InlineData(true, false, 35f)]
    [InlineData(false, true, 25f)]
    [InlineData(false, false, 12f)]
    public void TheScrollSpeedFollowsTheDesktopAndStaysAsSetElsewhere(bool onWindows, bool onMacOS, float expected)
    {
        var handler = NewScrollHandler();

        handler.ApplySensitivity(onWindows, onMacOS);

        Assert.Equal(expected, handler.Scroll!.scrollSensitivity);
    }

    [Fact]
    public void AtStartTheScrollSpeedIsThatOfThePlatformItRunsOn()
    {
        var handler = NewScrollHandler();
        // The first frame lets the handler start, after NewScrollHandler has set its Scroll.
        Step();

        var expected = BaseHelper.isWindowsPlatform ? 35f : BaseHelper.isMacOSPlatform ? 25f : 12f;
        Assert.Equal(expected, handler.Scroll!.scrollSensitivity);
    }

    private ScrollRectHandler NewScrollHandler()
    {
        var scroll = DefaultControls.CreateScrollView(rig.canvas.transform);
        // Differs from both platform speeds, 35 and 25, so an untouched value can be told from an
        // applied one.
        scroll.scrollSensitivity = 12f;
        var handler = scroll.gameObject.AddComponent<ScrollRectHandler>();
        handler.Scroll = scroll;
        return handler;
    }
}
