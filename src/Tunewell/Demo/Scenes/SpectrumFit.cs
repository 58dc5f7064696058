using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>
/// Keeps a spectrum's bars inside a rectangle of the canvas that no panel covers: the row spans
/// the rectangle's width, stands on its bottom edge and no bar grows past its top, at any window
/// size. Main thread, after the bars took this frame's spectrum.
/// </summary>
public sealed class SpectrumFit : Component
{
    /// <summary>The free part of the canvas the bars stay in.</summary>
    public RectTransform? Area;

    /// <summary>The bars, on this object.</summary>
    public SpectrumVisualizer? Spectrum;

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (Area == null || Spectrum == null || camera == null || Spectrum.Bars.Count == 0)
        {
            return;
        }

        var area = Area.GetScreenRect();
        var depth = transform.position.Z;
        if (area.width <= 0f || area.height <= 0f || !OnPlane(camera, area.xMin, area.yMin, depth, out var bottomLeft)
            || !OnPlane(camera, area.xMax, area.yMax, depth, out var topRight))
        {
            return;
        }

        // A bar is centred on its place in the row, so the row reaches half a bar left of its origin.
        var scale = (topRight.X - bottomLeft.X) / (Spectrum.Bars.Count * Spectrum.Width);
        transform.localScale = new Vector3(scale);
        transform.position = new Vector3(bottomLeft.X + (Spectrum.Width * scale / 2f), bottomLeft.Y, depth);

        var tallest = (topRight.Y - bottomLeft.Y) / scale;
        foreach (var bar in Spectrum.Bars)
        {
            if (!bar.isDestroyed && bar.localScale.Y > tallest)
            {
                bar.localScale = bar.localScale with { Y = tallest };
            }
        }
    }

    /// <summary>Where the ray through a window pixel (from the bottom-left) meets the plane z = <paramref name="depth"/>.</summary>
    private static bool OnPlane(Camera camera, float x, float y, float depth, out Vector3 point)
    {
        point = default;
        if (!Matrix4x4.Invert(camera.worldToCameraMatrix * camera.projectionMatrix, out var toWorld))
        {
            return false;
        }

        var ndcX = (2f * x / Screen.width) - 1f;
        var ndcY = (2f * y / Screen.height) - 1f;
        var near = Unproject(new Vector4(ndcX, ndcY, 0f, 1f), toWorld);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), toWorld);
        var along = far.Z - near.Z;
        if (MathF.Abs(along) < 1e-6f)
        {
            return false;
        }

        point = Vector3.Lerp(near, far, (depth - near.Z) / along);
        return true;
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 toWorld)
    {
        var world = Vector4.Transform(clip, toWorld);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }
}
