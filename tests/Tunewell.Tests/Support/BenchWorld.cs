using System.Diagnostics;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Tunewell.Tests.TestBench;

/// <summary>
/// A fresh engine for a test bench component: silent real-time audio, a reachable network, a
/// private data folder and every log line kept. Frames are stepped in real time, since downloads
/// and players run in real time.
/// </summary>
public abstract class BenchWorld : IDisposable
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    private readonly string root = Directory.CreateTempSubdirectory("tunewell-bench-").FullName;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan lastStep;

    protected BenchWorld()
    {
        Runtime.Reset();
        Application.UseDataRoot(root);
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AudioSystem.Start(new NullAudioOutput());
    }

    protected MemoryLogSink log { get; } = new();

    protected string dataRoot => root;

    public virtual void Dispose()
    {
        Runtime.Reset();
        AudioSystem.Stop();
        Application.UseDataRoot(null);
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Steps frames until the condition holds; fails naming what was awaited after the time-out.</summary>
    protected void StepUntil(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var end = clock.Elapsed + (timeout ?? DefaultTimeout);
        while (!condition())
        {
            Assert.True(clock.Elapsed < end, "Timed out waiting for " + what + ". Log:\n" + string.Join("\n", log.Entries.Select(e => e.Level + ": " + e.Text)));
            Step();
        }
    }

    /// <summary>One frame with the real time since the last one (at least a millisecond).</summary>
    protected void Step()
    {
        Thread.Sleep(1);
        var now = clock.Elapsed;
        Runtime.Step((float)Math.Max((now - lastStep).TotalSeconds, 0.001));
        lastStep = now;
    }

    protected bool Logged(LogLevel level, string text) => log.Contains(level, text);
}
