/*
 * Tests how windows open, close and switch, both by direct calls and by clicks on their buttons. A
 * window's manager slides it between its starting place and the centre in 20 frames of 1/60 s,
 * while its "Panel" child is active only from opening until the closing slide ends. Tests
 * therefore read the starting place before they open anything.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.UI;
using Xunit;
using static Tunewell.Tests.Windows.WindowsRig;

namespace Tunewell.Tests.Windows;

public sealed class WindowManagerTests : IDisposable
{
    private readonly WindowsRig rig = new();

    public void Dispose() => rig.Dispose();

    private WindowManager sources => rig.set.SourcesWindow;

    private GameObject panel => sources.transform.Find("Panel")!.gameObject;

    [Fact]
    public void AWindowStartsHiddenOffScreenSlidesToTheMiddleInAThirdOfASecondAndBack()
    {
        var start = Position(sources);
        Assert.False(panel.activeSelf);
        Assert.True(start.X < 0f, "placed left of the screen");

        sources.OpenPanel();
        Assert.True(panel.activeSelf);
        Step(10); // 1/6 s: half way
        // Compared to one decimal, since the position comes from summed frame times.
        Assert.Equal(Vector2.Lerp(start, Center, 0.5f).X, Position(sources).X, 1);
        Step(10);
        Assert.Equal(Center, Position(sources));

        sources.ClosePanel();
        // One frame more than the slide's 20, by which time the panel must be off as well.
        Step(21);
        Assert.Equal(start, Position(sources));
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void SwitchingTwiceOpensThenClosesFromWhereTheOpeningSlideHadGot()
    {
        var start = Position(sources);
        sources.SwitchPanel();
        Assert.True(sources.isOpen);
        // 6 of 20 frames, so the window is about 30% of the way when it is switched back.
        Step(6);
        var reached = Position(sources);

        sources.SwitchPanel();
        // The flag changes with the call itself, before any frame has moved the window.
        Assert.False(sources.isOpen);
        Step();
        var closing = Position(sources);
        Assert.True(closing.X < reached.X && closing.X > start.X, "moves back from " + reached + ", now " + closing);
        // The way back takes a full third of a second however short it is, so one frame covers
        // (1/60) / (1/3) = 3/60 of it.
        Assert.Equal(Vector2.Lerp(reached, start, 3f / 60f).X, closing.X, 1);

        StepUntil(() => !panel.activeSelf);
        Assert.Equal(start, Position(sources));
    }

    [Fact]
    public void TheCornerButtonsOpenAndCloseTheirWindowAndTheHeadersCloseButtonClosesIt()
    {
        Click(rig.set.FiltersButton);
        // Half a second outlasts the slide, so the window rests at the centre.
        Step(30);
        Assert.True(rig.set.FiltersWindow.isOpen);
        Assert.Equal(Center, Position(rig.set.FiltersWindow));

        Click(Part<Vantora.Engine.UI.Button>(rig.set.FiltersWindow, "Close Button"));
        Assert.False(rig.set.FiltersWindow.isOpen);

        Click(rig.set.SourcesButton);
        Click(rig.set.SourcesButton);
        Assert.False(sources.isOpen);
    }

    [Fact]
    public void DependenciesAreShownAndHiddenWithTheWindow()
    {
        var dependency = new GameObject("Legend");
        sources.Dependencies.Add(dependency);

        Open(sources);
        Assert.True(dependency.activeSelf);
        sources.ClosePanel();
        StepUntil(() => !dependency.activeSelf);
    }
}
