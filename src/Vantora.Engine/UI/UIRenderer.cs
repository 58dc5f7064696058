using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// Walks every live canvas, back to front and each tree depth first (an object before its
/// children, children in sibling order), to produce what the host draws and what the pointer can
/// hit. Both lists come from the same walk, so a hit is always on what is seen. Main thread only.
/// </summary>
public static class UIRenderer
{
    /// <summary>Fills <paramref name="list"/> with the UI of the current frame; the host calls it after each frame.</summary>
    public static void Build(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        Walk(list, null);
    }

    /// <summary>Every graphic the pointer can hit, back to front.</summary>
    public static void CollectRaycastTargets(List<RaycastResult> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        targets.Clear();
        Walk(null, targets);
    }

    /// <summary>The graphics under a screen point (pixels from the bottom-left), front-most first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var targets = new List<RaycastResult>();
        CollectRaycastTargets(targets);
        var hits = new List<RaycastResult>();
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (IsHit(targets[i], screenPoint))
            {
                hits.Add(targets[i]);
            }
        }

        return hits;
    }

    internal static bool IsHit(in RaycastResult target, Vector2 screenPoint)
    {
        var topLeft = new Vector2(screenPoint.X, Screen.height - screenPoint.Y);
        return target.screenRect.Contains(topLeft) && target.clip.Contains(topLeft);
    }

    private static void Walk(DrawList? draw, List<RaycastResult>? hits)
    {
        var screen = new Rect(0f, 0f, Screen.width, Screen.height);
        foreach (var canvas in Canvas.all)
        {
            if (canvas.transform is RectTransform root && root.parent == null && canvas.gameObject.activeInHierarchy)
            {
                Visit(root, Matrix4x4.Identity, screen, 1f, true, false, draw, hits);
            }
        }
    }

    private static void Visit(RectTransform node, Matrix4x4 parentToWorld, Rect clip, float alpha, bool blocks, bool dimmed, DrawList? draw, List<RaycastResult>? hits)
    {
        if (!node.gameObject.activeSelf)
        {
            return;
        }

        node.Sync();
        var toWorld = LocalMatrix(node) * parentToWorld;
        var components = node.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { isActiveAndEnabled: true } group:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
                    break;
                case Selectable { isActiveAndEnabled: true } control when !dimmed && !control.IsInteractable():
                    // A disabled control fades as a whole, label and all, so it reads as off at a glance.
                    alpha *= Selectable.DisabledAlpha;
                    dimmed = true;
                    break;
                case RectMask2D { isActiveAndEnabled: true }:
                    clip = clip.Intersect(new DrawContext(toWorld, clip, alpha).ToScreen(node.rect));
                    break;
            }
        }

        if (clip.isEmpty)
        {
            return;
        }

        var context = new DrawContext(toWorld, clip, alpha);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { isActiveAndEnabled: true } graphic)
            {
                continue;
            }

            if (draw != null && alpha > 0f)
            {
                graphic.Populate(context, draw);
            }

            if (hits != null && blocks && graphic.raycastTarget)
            {
                hits.Add(new RaycastResult(graphic, context.ToScreen(node.rect), clip));
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Visit(child, toWorld, clip, alpha, blocks, dimmed, draw, hits);
            }
        }
    }

    private static Matrix4x4 LocalMatrix(Transform node) =>
        Matrix4x4.CreateScale(node.localScale) *
        Matrix4x4.CreateFromQuaternion(node.localRotation) *
        Matrix4x4.CreateTranslation(node.localPosition);
}
