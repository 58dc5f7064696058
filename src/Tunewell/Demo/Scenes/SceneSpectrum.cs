using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>The live spectrum of what plays, as 3D bars in the right part of the window behind the panels.</summary>
public static class SceneSpectrum
{
    public static SpectrumVisualizer Build()
    {
        var analyzer = new GameObject("Spectrum Analyzer").AddComponent<FFTAnalyzer>();
        var root = new GameObject("Spectrum");
        root.transform.position = new Vector3(4.3f, -2.2f, 0f);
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
        return visualizer;
    }
}
