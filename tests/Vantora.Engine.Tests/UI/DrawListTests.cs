/*
 * Checks what UIRenderer.Build puts into a draw list and what the event system hits at a point,
 * since both have to agree on order, visibility and clipping. Each test gets its own canvas from
 * the field initializer, changes the object tree, then reads the result through Draw and HitAt.
 * Tests that depend on a control's state run a frame first, so that its tint is up to date.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Xunit;

namespace Vantora.Engine.Tests.UI;

public sealed class DrawListTests
{
    private readonly Canvas canvas = UITestKit.NewCanvas();

    [Fact]
    public void ParentsDrawBeforeChildrenAndLaterSiblingsInFront()
    {
        var back = DefaultControls.CreateImage(canvas.transform, "back", Color.red).At(0f, 0f, 100f, 100f);
        var child = DefaultControls.CreateImage(back.transform, "child", Color.green);
        var front = DefaultControls.CreateImage(canvas.transform, "front", Color.blue).At(50f, 50f, 100f, 100f);

        // The canvas adds no command of its own, so the list holds just the three images, back to
        // front.
        Assert.Equal([Color.red, Color.green, Color.blue], Draw().Select(c => c.color));

        back.transform.SetAsLastSibling();
        Assert.Equal([Color.blue, Color.red, Color.green], Draw().Select(c => c.color));
        Assert.Equal(new Rect(0f, 0f, 100f, 100f), Draw()[1].rect);
        // The point is 75 px from the left and the top, where both squares overlap. The child wins
        // because it moved to the front together with its parent.
        Assert.Same(child.gameObject, HitAt(new Vector2(75f, 525f)));

        front.transform.SetAsLastSibling();
        Assert.Same(front.gameObject, HitAt(new Vector2(75f, 525f)));
    }

    [Fact]
    public void CanvasesDrawInSortingOrder()
    {
        var top = DefaultControls.CreateCanvas("top");
        top.sortingOrder = 5;
        DefaultControls.CreateImage(top.transform, "on top", Color.red);
        DefaultControls.CreateImage(canvas.transform, "below", Color.blue);

        Assert.Equal([Color.blue, Color.red], Draw().Select(c => c.color));

        // Raising this canvas from below 5 to 10 puts it after the other one, so the order flips.
        canvas.sortingOrder = 10;
        Assert.Equal([Color.red, Color.blue], Draw().Select(c => c.color));
    }

    [Fact]
    public void InactiveOrDisabledGraphicsAreNeitherDrawnNorHit()
    {
        var hidden = DefaultControls.CreateImage(canvas.transform, "hidden", Color.red);
        var disabled = DefaultControls.CreateImage(canvas.transform, "disabled", Color.green);
        // Full transparency drops an image from drawing but leaves it a pointer target, unlike the
        // inactive and disabled ones.
        var clear = DefaultControls.CreateImage(canvas.transform, "clear", Color.clear);
        hidden.gameObject.SetActive(false);
        disabled.enabled = false;

        Assert.Empty(Draw());
        Assert.Same(clear.gameObject, HitAt(new Vector2(400f, 300f)));
    }

    [Fact]
    public void CanvasGroupsMultiplyTheirAlphaOverTheSubtree()
    {
        var outer = DefaultControls.CreatePanel(canvas.transform, "outer", Color.white);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = DefaultControls.CreateImage(outer.transform, "inner", new Color(1f, 0f, 0f, 0.8f));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;

        var commands = Draw();
        // A group also fades the graphic on its own object: 1 × 0.5 = 0.5 for the panel, and 0.8 ×
        // 0.5 × 0.5 = 0.2 for the inner image. Ignoring parent groups leaves 0.8 × 0.5 = 0.4, and
        // an alpha of 0 removes the command altogether.
        Assert.Equal(0.5f, commands[0].color.a, 4);
        Assert.Equal(0.2f, commands[1].color.a, 4);

        innerGroup.ignoreParentGroups = true;
        Assert.Equal(0.4f, Draw()[1].color.a, 4);

        innerGroup.alpha = 0f;
        Assert.Single(Draw());
    }

    [Fact]
    public void AMaskClipsWhatLiesBelowItForDrawingAndForThePointer()
    {
        var window = DefaultControls.CreateImage(canvas.transform, "window", Color.grey).At(100f, 100f, 200f, 100f);
        window.gameObject.AddComponent<RectMask2D>();
        // The offset is relative to the window, so the child starts at (100 - 50, 100 + 50) = (50,
        // 150). Its rect stays whole in the command; only the clip carries the mask.
        var wide = DefaultControls.CreateImage(window.transform, "wide", Color.red).At(-50f, 50f, 400f, 100f);

        var commands = Draw();
        Assert.Equal(new Rect(100f, 100f, 200f, 100f), commands[1].clip);
        Assert.Equal(new Rect(50f, 150f, 400f, 100f), commands[1].rect);

        Assert.Same(wide.gameObject, HitAt(new Vector2(150f, 420f)));
        Assert.Null(HitAt(new Vector2(350f, 420f))); // on the child, outside the mask
    }

    [Fact]
    public void ASpriteDrawsItsTextureAndCanKeepItsProportions()
    {
        var texture = new Texture2D(2, 1, new byte[8]);
        var image = DefaultControls.CreateImage(canvas.transform, "picture", Color.white, new Sprite("p", texture)).At(0f, 0f, 100f, 100f);

        var stretched = Assert.Single(Draw());
        Assert.Equal(DrawKind.Image, stretched.kind);
        Assert.Same(texture, stretched.texture);
        Assert.Equal(new Rect(0f, 0f, 100f, 100f), stretched.rect);

        // A 2:1 texture in a 100 px square becomes 100 × 50, centred with (100 - 50) / 2 = 25 px
        // above it.
        image.preserveAspect = true;
        Assert.Equal(new Rect(0f, 25f, 100f, 50f), Draw()[0].rect);
    }

    [Fact]
    public void ADisabledControlIsDrawnFadedLabelAndAllOnceEvenUnderADisabledGroup()
    {
        var button = DefaultControls.CreateButton(canvas.transform, "OK").At(10f, 10f, 100f, 30f);
        var toggle = DefaultControls.CreateToggle(canvas.transform, "On").At(10f, 50f, 100f, 30f);
        UITestKit.Step();
        Assert.All(Draw(), c => Assert.Equal(1f, c.color.a));

        button.interactable = false;
        UITestKit.Step();
        var label = Draw().Single(c => c.text == "OK");
        Assert.Equal(Selectable.DisabledAlpha, label.color.a, 3);
        Assert.Equal(UITheme.Control.a * Selectable.DisabledAlpha, Draw()[0].color.a, 3);
        Assert.True(Draw()[0].color.r < UITheme.Control.r, "the background is darker too");
        Assert.Equal(1f, Draw().Single(c => c.text == "On").color.a);

        button.interactable = true;
        // The button is interactive again, so the group alone disables both controls. Their labels
        // must show DisabledAlpha itself, not its square, which a second fade would give.
        canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        UITestKit.Step();
        Assert.All(Draw().Where(c => c.text != null), c => Assert.Equal(Selectable.DisabledAlpha, c.color.a, 3));
    }

    /// <summary>
    /// Builds a new list on every call, so each result reflects the tree at that moment.
    /// </summary>
    private static List<DrawCommand> Draw()
    {
        var list = new DrawList();
        UIRenderer.Build(list);
        return list.Commands.ToList();
    }

    /// <summary>
    /// Screen points count y upwards from the bottom of the 600 px window, while command rects
    /// count down from the top: y = 420 here is 180 there.
    /// </summary>
    private static GameObject? HitAt(Vector2 screenPoint) => EventSystem.current!.Raycast(screenPoint);
}
