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
[MemoryDiagnoser]
public class ShowcaseFrameBenchmarks
{
    private readonly DrawList drawList = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        ShowcaseBench.LoadShowcase();
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    [Benchmark]
    public void EngineFrame()
    {
        ShowcaseBench.MovePointer(frame++);
        Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public int DrawListBuild()
    {
        UIRenderer.Build(drawList);
        return drawList.Count;
    }

    [Benchmark(Baseline = true)]
    public int WholeFrame()
    {
        ShowcaseBench.MovePointer(frame++);
        Runtime.Step(1f / 60f);
        UIRenderer.Build(drawList);
        return drawList.Count;
    }
}
