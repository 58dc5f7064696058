/*
 * Checks how the windows share the focus and follow the pointer. The focused window has a solid
 * header, no blocker over its content and the last place among the canvas's children, which draws
 * it in front; the window that lost the focus has a faint header and an active blocker. The tests
 * open, click and drag windows through WindowsRig and read these three signs from the objects
 * themselves.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.UI;
using Xunit;
using static Tunewell.Tests.Windows.WindowsRig;

namespace Tunewell.Tests.Windows;

public sealed class FocusAndDragTests : IDisposable
{
    private readonly WindowsRig rig = new();

    public void Dispose() => rig.Dispose();

    private static Image Header(WindowManager window) => Part<Image>(window, "Header");

    /// <summary>
    /// Reached through the window's own transforms, because each window has a blocker of this name
    /// and it must also be found while inactive.
    /// </summary>
    private static GameObject Blocker(WindowManager window) => window.transform.Find("Panel")!.Find("DontTouch")!.gameObject;

    [Fact]
    public void HeadersStartFaintAndTheOpenedWindowTakesTheFocusInFront()
    {
        var sources = rig.set.SourcesWindow;
        var filters = rig.set.FiltersWindow;
        // Before a window is opened none has the focus, so both headers are faint.
        Assert.Equal(UIWindowManager.InactiveHeaderAlpha, Header(sources).color.a);
        Assert.Equal(UIWindowManager.InactiveHeaderAlpha, Header(filters).color.a);

        Open(sources);
        Open(filters);

        // Filters was opened last, so it takes the focus from Sources, which gets its blocker
        // back.
        Assert.Equal(1f, Header(filters).color.a);
        Assert.Equal(UIWindowManager.InactiveHeaderAlpha, Header(sources).color.a);
        Assert.True(Blocker(sources).activeSelf);
        Assert.False(Blocker(filters).activeSelf);
        // Children are drawn in order, so the highest sibling index is the window in front.
        Assert.Equal(rig.canvas.transform.childCount - 1, filters.transform.GetSiblingIndex());
    }

    [Fact]
    public void APressOnTheWindowBehindBringsItForwardAndLiftsItsBlocker()
    {
        var sources = rig.set.SourcesWindow;
        var filters = rig.set.FiltersWindow;
        Open(sources);
        Open(filters);
        // Both sit in the middle; move the front one aside so the one behind shows.
        Drag(CenterOf(Header(filters)), new Vector2(400f, 0f));

        // The press lands 100 to the left of the panel's centre, on the side that the other window
        // was moved away from. It hits the window although its blocker is active, and that press
        // must bring it forward.
        Click(CenterOf(Part<Image>(sources, "Panel")) - new Vector2(100f, 0f));

        Assert.Equal(1f, Header(sources).color.a);
        Assert.False(Blocker(sources).activeSelf);
        Assert.True(Blocker(filters).activeSelf);
        Assert.Equal(UIWindowManager.InactiveHeaderAlpha, Header(filters).color.a);
        Assert.Equal(rig.canvas.transform.childCount - 1, sources.transform.GetSiblingIndex());
    }

    [Fact]
    public void DraggingTheHeaderMovesTheWindowWithThePointer()
    {
        var sources = rig.set.SourcesWindow;
        Open(sources);
        var before = Position(sources);

        // The header is grabbed 60 left of its centre. The window must move by exactly the
        // pointer's travel, (150, -80), and not jump so that its centre meets the pointer.
        Drag(CenterOf(Header(sources)) + new Vector2(-60f, 0f), new Vector2(150f, -80f));

        Assert.Equal(before + new Vector2(150f, -80f), Position(sources));
        // Dragging works in the plane of the canvas, so the depth must stay 0.
        Assert.Equal(0f, sources.transform.position.Z);
    }
}
