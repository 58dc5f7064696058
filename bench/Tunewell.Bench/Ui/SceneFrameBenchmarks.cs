using BenchmarkDotNet.Attributes;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Bench.Ui;

/// <summary>
/// The three measures of one windowless frame of a loaded scene: the engine frame, building the
/// draw list the host would paint, and both together. A subclass loads its scene in its setup.
/// </summary>
[MemoryDiagnoser]
public abstract class SceneFrameBenchmarks
{
    private readonly DrawList drawList = new();
    private int frame;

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
