/*
 * Drags the Sources window's resize grip and checks the panel's size, its limits and its fixed top
 * left corner. Each test opens the window first, because the drag is aimed at the grip's place on
 * the screen.
 */
using System.Numerics;
using Vantora.Engine.UI;
using Xunit;
using static Tunewell.Tests.Windows.WindowsRig;

namespace Tunewell.Tests.Windows;

public sealed class UIResizeTests : IDisposable
{
    private readonly WindowsRig rig = new();

    public void Dispose() => rig.Dispose();

    // Screen pixels, y up: a move down the screen is a negative y and makes the panel taller.
    [Theory]
    [InlineData(50f, -20f, 470f, 238f)]
    [InlineData(-400f, 0f, 300f, 218f)]
    [InlineData(0f, 300f, 420f, 160f)]
    [InlineData(-500f, 500f, 300f, 160f)]
    [InlineData(900f, -900f, 800f, 600f)]
    public void TheGripResizesThePanelWithinItsLimits(float byX, float byY, float width, float height)
    {
        var window = rig.set.SourcesWindow;
        Open(window);
        var panel = Part<Image>(window, "Panel").rectTransform;
        // The expected sizes count from here: a drag by (50, -20) gives 420 + 50 = 470 and 218 +
        // 20 = 238, while (-400, 0) would leave a width of 20 and stops at 300.
        Assert.Equal(new Vector2(420f, 218f), panel.rect.size);
        var topLeft = TopLeft(panel);

        Drag(CenterOf(Part<Image>(window, "Resize Grip")), new Vector2(byX, byY));

        Assert.Equal(new Vector2(width, height), panel.rect.size);
        Assert.Equal(topLeft, TopLeft(panel));
    }

    [Fact]
    public void ASecondDragCarriesOnFromTheFirstAndStillStopsAtTheLimit()
    {
        var window = rig.set.SourcesWindow;
        Open(window);
        var panel = Part<Image>(window, "Panel").rectTransform;
        var grip = Part<Image>(window, "Resize Grip");

        Drag(CenterOf(grip), new Vector2(200f, 0f));
        Assert.Equal(620f, panel.rect.width);
        // The grip's centre is read again because it moved with the corner; 620 + 300 = 920 is cut
        // to 800.
        Drag(CenterOf(grip), new Vector2(300f, 0f));

        Assert.Equal(800f, panel.rect.width);
    }

    private static Vector2 TopLeft(RectTransform rect) => new(rect.GetScreenRect().xMin, rect.GetScreenRect().yMax);
}
