using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Tunewell.Bench.Ui;

/// <summary>A demo scene in a fresh world without a window: 1280 × 800, fixed font metrics, the paced null output, no console log.</summary>
internal static class WindowlessDemo
{
    public static void Load(string scene)
    {
        Runtime.Reset();
        Log.ConsoleEnabled = false;
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        AudioSystem.Start(preferDevice: false);
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(scene);
    }
}
