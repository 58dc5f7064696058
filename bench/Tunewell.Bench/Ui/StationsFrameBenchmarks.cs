using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tunewell.Demo;
using Vantora.Engine.Core;
using Vantora.Radio.Demo;

namespace Tunewell.Bench.Ui;

/// <summary>
/// Main-thread CPU of one frame of the stations scene without a window, with every cell of the
/// packed catalogue on screen and the built-in station playing in its cell: the engine frame (every
/// cell's update, the grid, the frame, the audio windows) and building the draw list the host would
/// paint. The budget is 2 ms.
/// `dotnet run -c Release --project bench/Tunewell.Bench -- --filter '*StationsFrame*'`.
/// </summary>
public class StationsFrameBenchmarks : SceneFrameBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        WindowlessDemo.Load(StationsScene.Name);

        var grid = GameObject.FindObjectOfType<GUIRadioplayer>()!;
        StepUntil(() => grid.shown.Count > 0 && !grid.isSorting, "the grid");
        var cell = GameObject.FindObjectsOfType<GUIRadioStatic>().First(c => c.Player?.Station?.Name == BuiltInStation.Name);
        cell.Play();
        StepUntil(() => cell.Player!.isAudioPlaying, "the built-in station");
    }

    /// <summary>Real-time frames until the condition holds: the station and its audio run on the clock.</summary>
    private static void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("The stations benchmark gave up waiting for " + what + ".");
            }

            Thread.Sleep(10);
            var now = clock.Elapsed;
            Runtime.Step((float)(now - last).TotalSeconds);
            last = now;
        }
    }
}
