using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Tests;

/// <summary>Where a scene's spectrum bars land in the window, at full height.</summary>
internal static class SpectrumOnScreen
{
    /// <summary>
    /// Stops the analyzer, gives every bar the loudest value and steps one frame; returns the
    /// window rectangle (pixels from the bottom-left) the bars' cubes cover, every corner projected.
    /// </summary>
    public static Rect AtFullScale(Action step)
    {
        var visualizer = GameObject.FindObjectOfType<SpectrumVisualizer>() ?? throw new InvalidOperationException("The scene has no spectrum.");
        var analyzer = visualizer.Analyzer!;
        analyzer.enabled = false;
        Array.Fill(analyzer.Samples, 1f);
        step();

        var camera = Camera.main!;
        Span<Vector3> corners = stackalloc Vector3[8];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var cube in visualizer.gameObject.GetComponentsInChildren<CubeRenderer>())
        {
            cube.GetWorldCorners(corners);
            foreach (var corner in corners)
            {
                var point = camera.WorldToScreenPoint(corner);
                minX = Math.Min(minX, point.X);
                minY = Math.Min(minY, point.Y);
                maxX = Math.Max(maxX, point.X);
                maxY = Math.Max(maxY, point.Y);
            }
        }

        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
