using System.Diagnostics;
using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.Host;

namespace Tunewell.Bench.Ui;

/// <summary>
/// A plain measured run of the showcase in a real window, drawing included and the frame rate
/// uncapped: wall time per frame, and CPU time of the thread that runs the frames (what the
/// 2 ms budget is about: under Xvfb the software renderer's own threads do the rasterising).
/// Needs a display; call <see cref="Run"/> under xvfb-run.
/// </summary>
public static class ShowcaseWindowRun
{
    private const double TicksPerSecond = 100.0; // USER_HZ on Linux

    public static void Run(TextWriter output, int frames = 600)
    {
        Runtime.Reset();
        using var window = DesktopWindow.Open(new HostOptions { targetFrameRate = 0 }, out var problem)
            ?? throw new InvalidOperationException(problem);
        ShowcaseBench.LoadShowcase();
        for (var i = 0; i < 120 && window.RunFrame(); i++)
        {
        }

        var cpuBefore = ThreadCpuSeconds();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames && window.RunFrame(); i++)
        {
        }

        clock.Stop();
        var cpu = ThreadCpuSeconds() - cpuBefore;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "Showcase window frame: {0:0.00} ms wall, {1:0.00} ms CPU of the frame thread ({2} frames, {3} x {4})",
            clock.Elapsed.TotalMilliseconds / frames, cpu * 1000.0 / frames, frames, Screen.width, Screen.height));
        Runtime.Reset();
    }

    /// <summary>User and system CPU of the calling thread so far, from /proc (Linux); 0 elsewhere.</summary>
    private static double ThreadCpuSeconds()
    {
        const string stat = "/proc/thread-self/stat";
        if (!File.Exists(stat))
        {
            return 0;
        }

        // Fields after the command name (which may hold spaces and ends with ')'): utime is the 12th, stime the 13th.
        var text = File.ReadAllText(stat);
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }
}
