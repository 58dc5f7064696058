using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>The live spectrum of what plays, as 3D bars behind the canvas in a part of the body that no panel covers.</summary>
public static class SceneSpectrum
{
    /// <summary>The name of the body's free rectangle the bars stay in.</summary>
    public const string AreaName = "Spectrum Area";

    /// <summary>
    /// The spectrum in the body's column from <paramref name="left"/> and <paramref name="top"/>
    /// (y down), <paramref name="width"/> wide, down to a gap above the body's bottom edge, so a
    /// taller window gives it more height.
    /// </summary>
    public static SpectrumVisualizer Build(RectTransform body, float left, float top, float width)
    {
        var area = SceneKit.Empty(body, AreaName);
        area.anchorMin = Vector2.Zero;
        area.anchorMax = new Vector2(0f, 1f);
        area.pivot = new Vector2(0f, 1f);
        area.offsetMin = new Vector2(left, DemoLook.Gap);
        area.offsetMax = new Vector2(left + width, -top);

        var analyzer = new GameObject("Spectrum Analyzer").AddComponent<FFTAnalyzer>();
        var root = new GameObject("Spectrum");
        var visualizer = root.AddComponent<SpectrumVisualizer>();
        visualizer.Analyzer = analyzer;
        visualizer.Width = 0.038f;
        visualizer.Gain = 40f;
        visualizer.VisualTemplate = new ObjectTemplate("Bar", bar =>
        {
            // The cube sits on the bar's origin, so a bar grows upwards when it is scaled.
            var cube = new GameObject("Cube");
            cube.transform.SetParent(bar.transform);
            cube.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            cube.AddComponent<CubeRenderer>().material.color = UITheme.Accent;
        });
        var fit = root.AddComponent<SpectrumFit>();
        fit.Area = area;
        fit.Spectrum = visualizer;
        return visualizer;
    }
}
