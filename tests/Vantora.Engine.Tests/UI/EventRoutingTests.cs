/*
 * Checks how pointer, wheel and key input reaches UI handlers: who gets each event, in what order,
 * and when a press becomes a click or a drag. The tests feed input through UITestKit, whose
 * helpers run a frame after it, and then compare click counts, tints or the call names that a
 * Recorder on the object has collected. Points are in screen space with y upwards, so y = 550 lies
 * 50 px below the top of the 600 px window.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Xunit;
using static Vantora.Engine.Tests.UI.UITestKit;

namespace Vantora.Engine.Tests.UI;

public sealed class EventRoutingTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with a reset
    /// runtime and an empty canvas.
    /// </summary>
    private readonly Canvas canvas = NewCanvas();

    [Fact]
    public void APressAndReleaseOnTheSameObjectIsAClick()
    {
        var recorder = Recorded(DefaultControls.CreateImage(canvas.transform, "target").At(0f, 0f, 100f, 100f));
        Step();

        Click(new Vector2(50f, 550f));

        Assert.Equal(["enter", "down", "up", "click"], recorder.calls);
    }

    [Fact]
    public void APressAndReleaseInOneFrameAreStillAClick()
    {
        var button = DefaultControls.CreateButton(canvas.transform, "Tap").At(0f, 0f, 100f, 40f);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        MoveTo(CenterOf(button));

        // Both events are queued before the single step, so the frame ends with the button up. The
        // click is only seen if the events are handled one by one instead of comparing the state
        // between frames.
        InputFeed.ButtonDown(0);
        InputFeed.ButtonUp(0);
        Step();

        Assert.Equal(1, clicks);
        Assert.False(button.isPointerDown);
    }

    [Fact]
    public void AReleaseAndANewPressInOneFrameEndTheFirstClickAndHoldTheSecond()
    {
        var button = DefaultControls.CreateButton(canvas.transform, "Tap").At(0f, 0f, 100f, 40f);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Press(CenterOf(button));

        // The order of the two events matters: the release completes the click begun by Press, and
        // the new press leaves the button held until Release makes it the second click.
        InputFeed.ButtonUp(0);
        InputFeed.ButtonDown(0);
        Step();
        Assert.Equal(1, clicks);
        Assert.True(button.isPointerDown);

        Release();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void EnterAndExitFollowThePointerThroughParents()
    {
        var outer = Recorded(DefaultControls.CreateImage(canvas.transform, "outer").At(0f, 0f, 200f, 200f));
        var inner = Recorded(DefaultControls.CreateImage(outer.transform, "inner").At(0f, 0f, 50f, 50f));
        Step();

        MoveTo(new Vector2(150f, 450f)); // outer only
        // Moving onto the child does not exit the parent, as the pointer is still within its
        // subtree. That is why outer records one enter and one exit over all four moves.
        MoveTo(new Vector2(25f, 575f)); // inner, inside outer
        MoveTo(new Vector2(150f, 450f));
        MoveTo(new Vector2(700f, 100f)); // nothing

        Assert.Equal(["enter", "exit"], outer.calls);
        Assert.Equal(["enter", "exit"], inner.calls);
    }

    [Fact]
    public void ThePressGoesToTheFrontMostHitAndTheNearestHandlerAboveIt()
    {
        var back = Recorded(DefaultControls.CreateImage(canvas.transform, "back").At(0f, 0f, 100f, 100f));
        var holder = Recorded(DefaultControls.CreateImage(canvas.transform, "holder").At(0f, 0f, 100f, 100f));
        var label = DefaultControls.CreateText(holder.transform, "no handler");
        // Makes the label the front-most hit although it handles nothing. The events then climb to
        // its parent, holder, and not to back, which lies under the same point but is no ancestor.
        label.raycastTarget = true;
        Step();

        Click(CenterOf(label));

        Assert.DoesNotContain("click", back.calls);
        Assert.Equal(["enter", "down", "up", "click"], holder.calls);
    }

    [Fact]
    public void ReleasingElsewhereIsNoClick()
    {
        var first = Recorded(DefaultControls.CreateImage(canvas.transform, "first").At(0f, 0f, 100f, 100f));
        var second = Recorded(DefaultControls.CreateImage(canvas.transform, "second").At(200f, 0f, 100f, 100f));
        Step();

        Press(CenterOf(first));
        // Leaving the pressed object gives it an exit at once, yet the later up still goes to it
        // and not to the object under the pointer.
        MoveTo(CenterOf(second));
        Release();

        Assert.Equal(["enter", "down", "exit", "up"], first.calls);
        Assert.DoesNotContain("click", second.calls);
    }

    [Fact]
    public void ADragBeginsPastTheThresholdAndEndsOnRelease()
    {
        var dragged = Recorded(DefaultControls.CreateImage(canvas.transform, "dragged").At(0f, 0f, 300f, 300f), drags: true);
        Step();
        var start = new Vector2(50f, 550f);

        Press(start);
        MoveTo(start + new Vector2(5f, 0f)); // within the 10 px threshold
        Assert.DoesNotContain("begin", dragged.calls);
        // At 40 px from the press the drag begins, and the same frame already delivers the first
        // drag call. The next move adds the second.
        MoveTo(start + new Vector2(40f, 0f));
        MoveTo(start + new Vector2(80f, -20f));
        Release();

        // A click still comes between up and end, because the object that was pressed is also the
        // one dragged and the pointer is still over it.
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "click", "end"], dragged.calls);
        Assert.Equal(start + new Vector2(80f, -20f), dragged.lastPosition);
    }

    [Fact]
    public void DraggingTheParentLetsGoOfThePressedChildWithoutAClick()
    {
        var list = Recorded(DefaultControls.CreateImage(canvas.transform, "list").At(0f, 0f, 300f, 300f), drags: true);
        var item = DefaultControls.CreateButton(list.transform, "item").At(0f, 0f, 300f, 40f);
        var clicks = 0;
        item.onClick.AddListener(() => clicks++);
        Step();

        // Four moves of 25 px each, so the first one already passes the drag threshold. The button
        // has no drag handler, so the drag goes to the list above it, and the button must lose its
        // pressed state without counting a click.
        Drag(CenterOf(item), CenterOf(item) + new Vector2(0f, -100f));

        Assert.Equal(0, clicks);
        Assert.Contains("drag", list.calls);
        Assert.False(item.isPointerDown);
    }

    [Fact]
    public void AGroupThatDoesNotBlockLetsThePointerThrough()
    {
        var behind = Recorded(DefaultControls.CreateImage(canvas.transform, "behind").At(0f, 0f, 100f, 100f));
        var overlay = DefaultControls.CreateImage(canvas.transform, "overlay").At(0f, 0f, 100f, 100f);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        Step();

        // The overlay has no handler, but it still stops the pointer: the image behind is a
        // sibling, so it does not even get an enter. Turning off blocksRaycasts takes the overlay
        // out of the hit test.
        Click(new Vector2(50f, 550f));
        Assert.Empty(behind.calls);

        group.blocksRaycasts = false;
        Click(new Vector2(51f, 551f));
        Assert.Contains("click", behind.calls);
    }

    [Fact]
    public void WheelGoesToTheNearestScrollHandlerUnderThePointer()
    {
        var area = Recorded(DefaultControls.CreateImage(canvas.transform, "area").At(0f, 0f, 100f, 100f));
        Step();

        Wheel(new Vector2(50f, 550f), 2f);
        // The second turn of the wheel happens away from the area, which therefore records only
        // the exit caused by the pointer move.
        Wheel(new Vector2(500f, 50f), 1f);

        Assert.Equal(["enter", "scroll 2", "exit"], area.calls);
    }

    [Fact]
    public void ButtonsClickWhenInteractiveAndSubmitWithReturnWhenSelected()
    {
        var button = DefaultControls.CreateButton(canvas.transform, "OK").At(10f, 10f, 100f, 30f);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Step();

        Click(button);
        Assert.Equal(1, clicks);
        // The click also selected the button, and that selection is what lets Return submit it
        // below.
        Assert.Same(button.gameObject, EventSystem.current!.currentSelectedGameObject);

        Tap(KeyCode.Return);
        Assert.Equal(2, clicks);

        button.interactable = false;
        Click(button);
        Tap(KeyCode.Return);
        Assert.Equal(2, clicks);

        button.interactable = true;
        // A group on the canvas that is not interactive blocks the click just like the button's
        // own flag, and gives it the disabled tint.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Click(button);
        Assert.Equal(2, clicks);
        Assert.Equal(UITheme.ControlColors.disabledColor, button.targetGraphic!.tint);
    }

    [Fact]
    public void TheTargetGraphicShowsTheButtonState()
    {
        var button = DefaultControls.CreateButton(canvas.transform, "OK").At(10f, 10f, 100f, 30f);
        var colors = button.colors;
        Step();
        Assert.Equal(colors.normalColor, button.targetGraphic!.tint);

        MoveTo(CenterOf(button));
        Assert.Equal(colors.highlightedColor, button.targetGraphic.tint);

        InputFeed.ButtonDown(0);
        Step();
        Assert.Equal(colors.pressedColor, button.targetGraphic.tint);

        Release();
        // The press and release selected the button, so once the pointer has left it shows the
        // selected colour instead of going back to normal.
        MoveTo(new Vector2(700f, 50f));
        Assert.Equal(colors.selectedColor, button.targetGraphic.tint);
    }

    [Fact]
    public void ATriggerTurnsPointerEventsIntoListenerCalls()
    {
        var panel = DefaultControls.CreateImage(canvas.transform, "panel").At(0f, 0f, 200f, 200f);
        var trigger = panel.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.On(EventTriggerType.PointerEnter).AddListener(_ => seen.Add("enter"));
        trigger.On(EventTriggerType.BeginDrag).AddListener(_ => seen.Add("begin"));
        trigger.On(EventTriggerType.Drag).AddListener(d => seen.Add("drag " + d.position.X));
        Step();

        // Two moves over 100 px stop at x = 70 and x = 120. The first is already past the
        // threshold, so it yields both "begin" and "drag 70".
        Drag(new Vector2(20f, 580f), new Vector2(120f, 580f), moves: 2);

        Assert.Equal(["enter", "begin", "drag 70", "drag 120"], seen);
    }

    /// <summary>
    /// Drag handlers are added on request only, because an object that has them becomes the target
    /// of drags that start on it or its children. Returning the base type lets tests read either
    /// recorder the same way.
    /// </summary>
    private static Recorder Recorded(Image image, bool drags = false)
    {
        var recorder = drags ? image.gameObject.AddComponent<DragRecorder>() : image.gameObject.AddComponent<Recorder>();
        return recorder;
    }

    /// <summary>
    /// Logs each event under a short name in order of arrival; the tests compare these exact
    /// strings. The scroll entry includes the vertical delta, so 2 notches read "scroll 2".
    /// </summary>
    private class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IScrollHandler
    {
        public List<string> calls { get; } = [];

        /// <summary>
        /// Set by the drag recorder alone; a plain Recorder leaves it at zero.
        /// </summary>
        public Vector2 lastPosition { get; protected set; }

        public void OnPointerEnter(PointerEventData eventData) => calls.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => calls.Add("exit");

        public void OnPointerDown(PointerEventData eventData) => calls.Add("down");

        public void OnPointerUp(PointerEventData eventData) => calls.Add("up");

        public void OnPointerClick(PointerEventData eventData) => calls.Add("click");

        public void OnScroll(PointerEventData eventData) => calls.Add("scroll " + eventData.scrollDelta.Y);
    }

    private sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => calls.Add("begin");

        /// <summary>
        /// Keeps the position of the latest drag call, so after a release it shows where the last
        /// drag move ended.
        /// </summary>
        public void OnDrag(PointerEventData eventData)
        {
            calls.Add("drag");
            lastPosition = eventData.position;
        }

        public void OnEndDrag(PointerEventData eventData) => calls.Add("end");
    }
}
