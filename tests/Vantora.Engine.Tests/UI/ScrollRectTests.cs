/*
 * Checks that a scroll view keeps its content offset, normalized position and scrollbar in
 * agreement, whichever of them is moved. The constructor fills the view with button rows and runs
 * a Step, so tests begin with the layout settled. Offsets count upwards from 0 at the top to 600
 * at the end, while the normalized position runs the other way, from 1 to 0. Rows are also checked
 * for clipping, both in clicks and in the draw list.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Xunit;
using static Vantora.Engine.Tests.UI.UITestKit;

namespace Vantora.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    private readonly Canvas canvas = NewCanvas();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly List<Button> items = [];

    /// <summary>A 240 × 200 view over twenty 40-unit rows: 800 tall, 600 of travel.</summary>
    public ScrollRectTests()
    {
        scroll = DefaultControls.CreateScrollView(canvas.transform).At(100f, 100f, 240f, 200f);
        content = scroll.content!;
        content.sizeDelta = new Vector2(0f, 800f);
        for (var i = 0; i < 20; i++)
        {
            var item = DefaultControls.CreateButton(content, "Row " + i, "Row " + i).At(0f, i * 40f, 200f, 40f);
            // Ties the row's right side to the content's right edge.
            item.rectTransform().anchorMax = new Vector2(1f, 1f);
            items.Add(item);
        }

        Step();
    }

    [Fact]
    public void ItStartsAtTheTopAndTheWheelMovesByTheSensitivity()
    {
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        Wheel(CenterOf(scroll), -2f);
        // Two notches give 60, so one is worth 30 units; 1 - 60 / 600 is the 0.9 below.
        Assert.Equal(60f, content.anchoredPosition.Y, 3);
        Assert.Equal(0.9f, scroll.verticalNormalizedPosition, 3);

        Wheel(CenterOf(scroll), 10f); // past the top: held there
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingMovesTheContentAndStopsAtTheEnd()
    {
        var start = CenterOf(scroll);
        Drag(start, start + new Vector2(30f, 150f));
        Assert.Equal(150f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, content.anchoredPosition.X, 3); // only vertical scrolling

        // The content is already at 150, and the remaining travel of 450 ends the movement at 600.
        Drag(start, start + new Vector2(0f, 1000f));
        Assert.Equal(600f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void TheScrollbarFollowsTheContentAndMovesIt()
    {
        var bar = scroll.verticalScrollbar!;
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);
        // The handle shows the visible share, 200 / 800.
        Assert.Equal(0.25f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);

        scroll.verticalNormalizedPosition = 0.5f;
        Step();
        Assert.Equal(300f, content.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, bar.value, 3);

        // Writing to the bar moves the content at once, without a Step.
        bar.value = 0f;
        Assert.Equal(600f, content.anchoredPosition.Y, 3);
        // One entry per move shows that the bar and the content do not echo each other's update as
        // a further change.
        Assert.Equal([0.5f, 0f], positions.Select(p => p.Y));
    }

    [Fact]
    public void RowsOutsideTheViewAreClippedAndCannotBeClicked()
    {
        var clicked = new List<int>();
        for (var i = 0; i < items.Count; i++)
        {
            // A for loop shares one variable among its lambdas; without this copy, every listener
            // would add 20.
            var index = i;
            items[i].onClick.AddListener(() => clicked.Add(index));
        }

        var view = scroll.viewport.GetScreenRect();
        var hidden = items[6].rectTransform().GetScreenRect(); // below the view
        Assert.False(view.Overlaps(hidden));
        Click(hidden.center);

        Wheel(CenterOf(scroll), -4f); // 120 up: row 6 (240..280) comes into view
        Click(items[6].rectTransform().GetScreenRect().center);
        Assert.Equal([6], clicked);

        // Rows out of view are not drawn at all; rows partly in view are cut at the view.
        var list = new DrawList();
        UIRenderer.Build(list);
        Assert.DoesNotContain(list.Commands, c => c.text == "Row 0");
        var row3Label = list.Commands.Single(c => c.text == "Row 3");
        Assert.Equal(view.xMin, row3Label.clip.x, 3);
        // Draw commands measure y from the top and screen rectangles from the bottom, hence the
        // subtraction.
        Assert.Equal(Screen.height - view.yMax, row3Label.clip.y, 3);
    }

    [Fact]
    public void ContentThatShrinksIsPulledBackIntoView()
    {
        scroll.verticalNormalizedPosition = 0f;
        content.sizeDelta = new Vector2(0f, 300f);
        Step();
        // With 300 of content in a view of 200, only 100 of travel is left, so the old offset of
        // 600 is cut to that.
        Assert.Equal(100f, content.anchoredPosition.Y, 3);

        content.sizeDelta = new Vector2(0f, 50f);
        Step();
        // Content shorter than the view has no travel, so the offset returns to 0 and the handle
        // fills the bar.
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.verticalScrollbar!.size, 3);
    }
}

internal static class ComponentRects
{
    /// <summary>
    /// The cast throws if the component's object has a plain Transform, so use this only on UI
    /// objects.
    /// </summary>
    public static RectTransform rectTransform(this Component component) => (RectTransform)component.transform;
}
