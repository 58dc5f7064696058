/*
 * Pins how DesktopWindow.FitInto caps the asked 1280 x 800 by the work area, side by side: 1280 x
 * 500 cuts only the height, while a 0 x 0 area leaves the asked size.
 */
using Vantora.Engine.Host;
using Xunit;

namespace Vantora.Engine.Host.Tests;

public sealed class DesktopWindowFitTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 800)]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1280, 500, 1280, 500)]
    [InlineData(1024, 740, 1024, 740)]
    [InlineData(0, 0, 1280, 800)]
    public void TheWindowOpensNoLargerThanTheWorkArea(int areaWidth, int areaHeight, int width, int height)
    {
        Assert.Equal((width, height), DesktopWindow.FitInto(1280, 800, (areaWidth, areaHeight)));
    }

    [Fact]
    public void WithoutAWorkAreaTheAskedSizeStays() => Assert.Equal((1280, 800), DesktopWindow.FitInto(1280, 800, null));
}
