using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>Where a graphic lands on screen while the draw list is built.</summary>
internal readonly struct DrawContext(Matrix4x4 toWorld, Rect clip, float alpha)
{
    /// <summary>The graphic's local space to world space (window pixels from the bottom-left).</summary>
    public Matrix4x4 toWorld { get; } = toWorld;

    /// <summary>The clip in window pixels from the top-left.</summary>
    public Rect clip { get; } = clip;

    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public float alpha { get; } = alpha;

    /// <summary>Pixels per local unit, vertically: what font sizes scale by.</summary>
    public float verticalScale => new Vector2(toWorld.M21, toWorld.M22).Length();

    /// <summary>A local rectangle as window pixels from the top-left corner.</summary>
    public Rect ToScreen(Rect local)
    {
        var a = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), toWorld);
        var b = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), toWorld);
        var height = Screen.height;
        return Rect.MinMaxRect(Math.Min(a.X, b.X), height - Math.Max(a.Y, b.Y), Math.Max(a.X, b.X), height - Math.Min(a.Y, b.Y));
    }

    public Color Fade(Color color) => color with { a = color.a * alpha };
}
