using BenchmarkDotNet.Attributes;
using Vantora.Engine.Core;
using Vantora.Engine.Host;

namespace Tunewell.Bench.Ui;

/// <summary>
/// One frame of the showcase in a real window, drawing included, with no frame-rate cap. Needs a
/// display: run it under `xvfb-run -a -s "-screen 0 1280x800x24"`, where OpenGL is rendered in
/// software on the CPU, so the figure is an upper bound of what a graphics card would cost.
/// `dotnet run -c Release --project bench/Tunewell.Bench -- --filter '*ShowcaseWindow*'`.
/// </summary>
[MemoryDiagnoser]
public class ShowcaseWindowBenchmarks
{
    private DesktopWindow? window;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        window = DesktopWindow.Open(new HostOptions { targetFrameRate = 0 }, out var problem)
            ?? throw new InvalidOperationException(problem);
        ShowcaseBench.LoadShowcase();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window?.Dispose();
        Runtime.Reset();
    }

    [Benchmark]
    public bool WindowFrame() => window!.RunFrame();
}
