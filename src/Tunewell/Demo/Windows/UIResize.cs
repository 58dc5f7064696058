using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>
/// A grip that resizes its parent's rectangle with the pointer, keeping the size between
/// <see cref="MinSize"/> and <see cref="MaxSize"/>. Put it on a small handle at the parent's
/// bottom-right corner of a parent pivoted at its top-left. Main thread.
/// </summary>
public sealed class UIResize : Component, IPointerDownHandler, IDragHandler
{
    public Vector2 MinSize = new(300f, 160f);
    public Vector2 MaxSize = new(800f, 600f);

    private RectTransform? panelRect;
    private Vector2 pointerStart;
    private Vector2 sizeChangeStart;
    private Vector2 initialSize;
    private Vector2 initialSizeDelta;

    /// <summary>The resized rectangle's size change since the grip was made.</summary>
    private Vector2 sizeChange => panelRect!.sizeDelta - initialSizeDelta;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (panelRect == null)
        {
            return;
        }

        sizeChangeStart = sizeChange;
        var local = panelRect.ScreenToLocal(eventData.position);
        pointerStart = panelRect.rect.Contains(local) ? local : Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (panelRect == null)
        {
            return;
        }

        var offset = panelRect.ScreenToLocal(eventData.position) - pointerStart;
        var change = sizeChangeStart + new Vector2(offset.X, -offset.Y);
        change = new Vector2(
            Math.Clamp(change.X, MinSize.X - initialSize.X, MaxSize.X - initialSize.X),
            Math.Clamp(change.Y, MinSize.Y - initialSize.Y, MaxSize.Y - initialSize.Y));
        panelRect.sizeDelta = initialSizeDelta + change;
    }

    protected override void Awake()
    {
        panelRect = transform.parent as RectTransform;
        if (panelRect == null)
        {
            Vantora.Engine.Platform.Log.Warning("A resize grip needs a UI rectangle as its parent; '" + name + "' has none.", this);
            return;
        }

        // The change is counted from the size at creation, so the limits bound the real size
        // whatever the anchors make of the size delta.
        initialSize = panelRect.rect.size;
        initialSizeDelta = panelRect.sizeDelta;
    }
}
