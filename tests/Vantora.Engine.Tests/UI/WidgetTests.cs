/*
 * Plays through the toggle, slider, scrollbar and dropdown as a user would, with simulated clicks,
 * drags and keys. Each test builds its widget on a new canvas, usually runs a Step to settle the
 * layout, then acts and compares the value, the reported changes and the visible parts. Pointer
 * targets are worked out from the widgets' screen rectangles, so they follow the layout. There y
 * points up, whereas the y passed to At counts down from the top.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Xunit;
using static Vantora.Engine.Tests.UI.UITestKit;

namespace Vantora.Engine.Tests.UI;

public sealed class WidgetTests
{
    private readonly Canvas canvas = NewCanvas();

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsMarkOnlyWhileOn()
    {
        var toggle = DefaultControls.CreateToggle(canvas.transform, "Loop").At(10f, 10f, 200f, 26f);
        var states = new List<bool>();
        toggle.onValueChanged.AddListener(states.Add);
        Step();
        Assert.False(toggle.graphic!.enabled);

        Click(toggle);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);

        Click(toggle);
        // Sets the state silently: the list keeps only the two clicks, yet the mark must appear.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], states);
        Assert.True(toggle.graphic.enabled);
    }

    /// <summary>
    /// Pressing a quarter of the way from the left gives 0.25, or 1 - 0.25 = 0.75 when the slider
    /// runs from right to left.
    /// </summary>
    [Theory]
    [InlineData(AxisDirection.LeftToRight, 0.25f, 0.25f)]
    [InlineData(AxisDirection.RightToLeft, 0.25f, 0.75f)]
    public void ASliderTakesTheValueWhereItIsPressed(AxisDirection direction, float at, float expected)
    {
        var slider = DefaultControls.CreateSlider(canvas.transform).At(100f, 100f, 220f, 20f);
        slider.direction = direction;
        // The handle's parent is the area it travels in, so fractions of this rectangle match
        // slider values; the slider's own rectangle may be wider.
        var area = ((RectTransform)slider.handleRect!.parent!).GetScreenRect();
        Step();

        Press(new Vector2(area.xMin + (area.width * at), area.center.Y));
        Release();

        Assert.Equal(expected, slider.value, 3);
    }

    [Fact]
    public void ASliderFollowsADragAtOnceAndPlacesFillAndHandle()
    {
        var slider = DefaultControls.CreateSlider(canvas.transform).At(100f, 100f, 220f, 20f);
        slider.minValue = 0f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        var area = ((RectTransform)slider.handleRect!.parent!).GetScreenRect();
        Step();

        Drag(new Vector2(area.xMin, area.center.Y), new Vector2(area.xMin + (area.width * 0.62f), area.center.Y), moves: 3);

        Assert.Equal(6f, slider.value);
        // The three moves reach about 2.07, 4.13 and 6.2, which round to whole numbers. Each is
        // reported during the drag, not just the last on release.
        Assert.Equal([2f, 4f, 6f], values);
        // The handle and the fill use the rounded value, 6 / 10, not the pointer's 0.62.
        Assert.Equal(new Vector2(0.6f, 0f), slider.handleRect.anchorMin);
        Assert.Equal(new Vector2(0.6f, 1f), slider.fillRect!.anchorMax);

        Tap(KeyCode.RightArrow);
        // With whole numbers an arrow key moves by 1; the drag has already selected the slider, so
        // it receives the key.
        Assert.Equal(7f, slider.value);

        // Dragged past the end it stays at the maximum.
        Drag(slider.handleRect.GetScreenRect().center, new Vector2(area.xMax + 100f, area.center.Y));
        Assert.Equal(10f, slider.value);
    }

    [Fact]
    public void AScrollbarHandleDragsAndTheTrackPagesTowardsThePointer()
    {
        var bar = DefaultControls.CreateScrollbar(canvas.transform, AxisDirection.BottomToTop).At(100f, 100f, 14f, 204f);
        bar.size = 0.25f;
        Step();
        var track = ((RectTransform)bar.handleRect!.parent!).GetScreenRect(); // 200 px, handle 50 px

        Click(new Vector2(track.center.X, track.yMax - 5f));
        // A click on the track moves one page, equal to the handle size, instead of jumping to the
        // pointer near the top.
        Assert.Equal(0.25f, bar.value, 3);

        var handle = bar.handleRect.GetScreenRect();
        Drag(handle.center, handle.center + new Vector2(0f, 75f));
        // The handle can travel 200 - 50 = 150 px, so 75 px adds 0.5 to 0.25.
        Assert.Equal(0.75f, bar.value, 3);

        bar.numberOfSteps = 3;
        // Three steps allow 0, 0.5 and 1. The current 0.75 snaps to 1 without another drag.
        Assert.Equal(1f, bar.value, 3);
    }

    [Fact]
    public void ADropdownOpensAListAndTheChosenEntryBecomesTheValue()
    {
        var dropdown = DefaultControls.CreateDropdown(canvas.transform, ["MP3", "OGG", "AAC"]).At(10f, 10f, 200f, 32f);
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        Step();
        Assert.Equal("MP3", dropdown.captionText!.text);

        Click(dropdown);
        Assert.True(dropdown.isExpanded);
        // Entries are found by object name, made of the index and the option text, so a change to
        // that naming breaks this lookup.
        var item = GameObject.Find("Item 2: AAC")!;
        // With y up, this means that the entry lies wholly below the dropdown's box.
        Assert.True(((RectTransform)item.transform).GetScreenRect().yMax < ((RectTransform)dropdown.transform).GetScreenRect().yMin);

        Click(item.GetComponent<Button>()!);
        Assert.False(dropdown.isExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("AAC", dropdown.captionText.text);
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void AClickBesideTheOpenListClosesItWithoutAChoice()
    {
        var dropdown = DefaultControls.CreateDropdown(canvas.transform, ["a", "b"]).At(10f, 10f, 200f, 32f);
        var behind = DefaultControls.CreateButton(canvas.transform, "behind").At(500f, 400f, 100f, 40f);
        var clicks = 0;
        behind.onClick.AddListener(() => clicks++);
        // Puts the button first among its siblings, so that it is drawn behind the dropdown.
        behind.transform.SetAsFirstSibling();
        Step();

        Click(dropdown);
        Click(behind);

        Assert.False(dropdown.isExpanded);
        // The closing click is used up: it must not reach the button under the pointer.
        Assert.Equal(0, clicks);
        Assert.Equal(0, dropdown.value);
    }

    [Fact]
    public void ADropdownNearTheBottomOpensUpwardsAndALongListScrolls()
    {
        // The box ends 572 px down a window of 600, which leaves 28 px below it, too little for
        // the list.
        var dropdown = DefaultControls.CreateDropdown(canvas.transform, Enumerable.Range(0, 30).Select(i => "Preset " + i)).At(10f, 540f, 200f, 32f);
        dropdown.value = 29;
        Step();

        Click(dropdown);

        var list = (RectTransform)GameObject.Find("Dropdown List")!.transform;
        var own = ((RectTransform)dropdown.transform).GetScreenRect();
        // Opening upwards, the list's lower edge meets the upper edge of the box.
        Assert.Equal(own.yMax, list.GetScreenRect().yMin, 2);
        // Thirty entries exceed the height limit, so the list stops there, plus 8 units, and its
        // scrollbar has to be active.
        Assert.Equal(dropdown.maxListHeight + 8f, list.rect.height, 2);
        Assert.True(list.GetComponent<ScrollRect>()!.verticalScrollbar!.gameObject.activeSelf);
        var last = (RectTransform)GameObject.Find("Item 29: Preset 29")!.transform;
        // Entry 29 is the last one, so it is visible only if opening the list scrolls to the
        // current value.
        Assert.True(list.GetScreenRect().Contains(last.GetScreenRect().center), "the chosen entry is in view");
    }

    [Fact]
    public void OptionsCanBeReplacedAndTheValueStaysInRange()
    {
        var dropdown = DefaultControls.CreateDropdown(canvas.transform, ["a", "b", "c"]);
        dropdown.value = 2;
        dropdown.ClearOptions();
        dropdown.AddOptions(["x"]);
        // A single option leaves 0 as the only valid index, so 5 is brought down to it and the
        // caption shows "x".
        dropdown.value = 5;

        Assert.Equal(0, dropdown.value);
        Assert.Equal("x", dropdown.captionText!.text);
    }
}
