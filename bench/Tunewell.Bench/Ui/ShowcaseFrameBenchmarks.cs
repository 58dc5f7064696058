using BenchmarkDotNet.Attributes;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Bench.Ui;

/// <summary>
/// Main-thread CPU of one frame of the showcase without a window: the engine frame (input routed
/// to the UI, every component's update, the spectrum of the output, 128 bars scaled, layout
/// kept in step) and building the draw list the host would paint. The budget is 2 ms.
/// `dotnet run -c Release --project bench/Tunewell.Bench -- --filter '*ShowcaseFrame*'`.
/// </summary>
public class ShowcaseFrameBenchmarks : SceneFrameBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        ShowcaseBench.LoadShowcase();
    }
}
