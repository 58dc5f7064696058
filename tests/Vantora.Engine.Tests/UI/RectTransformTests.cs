using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Xunit;

namespace Vantora.Engine.Tests.UI;

public sealed class RectTransformTests
{
    private readonly Canvas canvas = UITestKit.NewCanvas();

    /// <summary>
    /// Creates the RectTransform first and hands it to the GameObject, so that it becomes the
    /// object's transform. Without a parent argument the child goes directly under the canvas.
    /// </summary>
    private RectTransform NewChild(Transform? parent = null)
    {
        var rect = new RectTransform();
        _ = new GameObject("child", rect);
        rect.SetParent(parent ?? canvas.transform);
        return rect;
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta: in the fourth row 800 - 20 = 780 and 600 - 40 = 560,
    /// centred at (10, 20). In the second, the top edge is 600 - 20 = 580, so a height of 50 puts
    /// the bottom at 530.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (x, y, w, h), y up
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 350f, 275f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 10f, 530f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 40f, 30f, 755f, 5f, 40f, 30f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 780f, 560f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 30f, 0f, 10f, 800f, 30f)]
    public void AnchorsPivotAndSizePlaceTheRectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var rect = NewChild();
        rect.anchorMin = new Vector2(minX, minY);
        rect.anchorMax = new Vector2(maxX, maxY);
        rect.pivot = new Vector2(pivotX, pivotY);
        rect.anchoredPosition = new Vector2(posX, posY);
        rect.sizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new Rect(x, y, w, h), rect.GetScreenRect());
    }

    [Fact]
    public void OffsetsSetCornersRelativeToTheAnchors()
    {
        var rect = NewChild();
        // The arguments are insets from the lower left and upper right, so the width is 800 - 10 -
        // 30 = 760. offsetMax holds the second inset negated, because it points inwards from the
        // upper right anchor.
        rect.Stretch(new Vector2(10f, 20f), new Vector2(30f, 40f));

        Assert.Equal(new Rect(10f, 20f, 760f, 540f), rect.GetScreenRect());
        Assert.Equal(new Vector2(10f, 20f), rect.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rect.offsetMax);

        // Corners placed one by one, as a grid places its cells.
        var cell = NewChild();
        cell.anchorMin = new Vector2(0f, 1f);
        cell.anchorMax = new Vector2(0f, 1f);
        // The anchor lies at (0, 600), so the corners fall at (8, 542) and (108, 592). Setting the
        // second corner must leave the first in place.
        cell.offsetMin = new Vector2(8f, -58f);
        cell.offsetMax = new Vector2(108f, -8f);
        Assert.Equal(new Rect(8f, 542f, 100f, 50f), cell.GetScreenRect());
    }

    [Fact]
    public void AParentThatChangesSizeMovesItsAnchoredChildren()
    {
        var panel = NewChild();
        panel.sizeDelta = new Vector2(200f, 100f);
        var corner = NewChild(panel);
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.pivot = Vector2.One;
        corner.sizeDelta = new Vector2(20f, 10f);
        var worldBefore = corner.position;

        panel.sizeDelta = new Vector2(300f, 200f);

        // The panel grows by 100 each way around its centred pivot, so its upper right corner
        // moves by only half of that.
        Assert.Equal(worldBefore + new Vector3(50f, 50f, 0f), corner.position);
        Assert.Equal(new Rect(530f, 390f, 20f, 10f), corner.GetScreenRect());
    }

    [Fact]
    public void AMoveThroughThePlainTransformIsKept()
    {
        var rect = NewChild();
        rect.transform.position = new Vector3(400f, 300f, 0f) + new Vector3(25f, -15f, 0f);

        // The canvas centre is (400, 300), so writing the world position has to come back as the
        // offset from that anchor.
        Assert.Equal(new Vector2(25f, -15f), rect.anchoredPosition);

        // The window grows: the rectangle stays where it is relative to the centre anchor.
        Screen.SetSize(1000, 800);
        // The centre moves to (500, 400) and the offset (25, -15) is added again.
        Assert.Equal(new Vector3(525f, 385f, 0f), rect.position);
    }

    [Fact]
    public void ScreenPointsConvertBothWays()
    {
        var rect = NewChild();
        rect.sizeDelta = new Vector2(100f, 100f);
        rect.localScale = new Vector3(2f, 2f, 1f);

        // At scale 2 the rectangle covers 300 to 500 on screen. The point is (20, -10) from the
        // centre, which halves to (10, -5) in local units.
        var local = rect.ScreenToLocal(new Vector2(420f, 290f));
        Assert.Equal(new Vector2(10f, -5f), local);
        Assert.Equal(new Vector2(420f, 290f), rect.LocalToScreen(local));
        Assert.True(rect.ContainsScreenPoint(new Vector2(499f, 301f)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(501f, 301f)));
    }

    [Fact]
    public void ACanvasFollowsTheWindowAndScalesToItsReferenceSize()
    {
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), canvas.rectTransform.GetScreenRect());

        canvas.referenceResolution = new Vector2(400f, 300f);
        // 800 / 400 and 600 / 300 both give 2. The canvas keeps its size in reference units while
        // the scale takes up the difference.
        Assert.Equal(2f, canvas.effectiveScale, 4);
        Assert.Equal(new Vector2(400f, 300f), canvas.rectTransform.rect.size);

        Screen.SetSize(1600, 1200);
        Assert.Equal(4f, canvas.effectiveScale, 4);
        var child = NewChild();
        child.sizeDelta = new Vector2(10f, 10f);
        // At scale 4 the child is 40 pixels wide and centred on (800, 600), so it starts at 780,
        // 580.
        Assert.Equal(new Rect(780f, 580f, 40f, 40f), child.GetScreenRect());
    }

    [Theory]
    // window size -> scale; the canvas is then never smaller than 1280 x 720 units
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 0.625f)]
    [InlineData(1280, 500, 0.69444f)]
    [InlineData(2560, 1440, 2f)]
    public void AnExpandingCanvasFitsItsWholeReferenceSizeInTheWindow(int width, int height, float scale)
    {
        Screen.SetSize(width, height);
        canvas.referenceResolution = new Vector2(1280f, 720f);
        canvas.screenMatchMode = ScreenMatchMode.Expand;

        Assert.Equal(scale, canvas.effectiveScale, 4);
        Assert.True(canvas.rectTransform.rect.width >= 1279.9f && canvas.rectTransform.rect.height >= 719.9f);
    }

    [Fact]
    public void SizeWithCurrentAnchorsSetsTheFinalSize()
    {
        var rect = NewChild();
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(0.5f, 0f);
        // Axis 0 is the width and 1 the height. The anchors span 400 across, so a final width of
        // 100 needs a sizeDelta of -300; they coincide vertically, so 40 stays 40.
        rect.SetSizeWithCurrentAnchors(0, 100f);
        rect.SetSizeWithCurrentAnchors(1, 40f);

        Assert.Equal(new Vector2(100f, 40f), rect.rect.size);
        Assert.Equal(new Vector2(-300f, 40f), rect.sizeDelta);
    }
}
