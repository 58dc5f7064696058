using System.Diagnostics;
using System.Globalization;
using Tunewell.Demo;
using Tunewell.TestBench;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Tunewell.Cli;

/// <summary>
/// <c>--scene NAME --headless [--seconds N]</c>: runs a scene that needs no window for N real
/// seconds (or until it quits by itself) and prints every engine log line to standard output.
/// The calling thread becomes the main thread.
/// </summary>
public static class HeadlessScene
{
    public const float DEFAULT_SECONDS = 5f;

    /// <summary>Exit code 0 when the scene ran; <see cref="ExitCode.USAGE"/> with a message for an unknown scene or one that needs a window.</summary>
    public static int Run(string? sceneName, float? seconds, TextWriter output, TextWriter error)
    {
        DemoHost.RegisterScenes();
        if (string.IsNullOrEmpty(sceneName))
        {
            error.WriteLine("--headless runs one scene: name it with --scene NAME. These run headless:");
            error.WriteLine(string.Join(Environment.NewLine, SceneCatalog.all.Where(e => e.runsHeadless).Select(e => "  " + e.name)));
            return ExitCode.USAGE;
        }

        var entry = SceneCatalog.Find(sceneName);
        if (entry == null)
        {
            error.WriteLine("There is no scene '" + sceneName + "'. Run one of these with --scene NAME:");
            error.WriteLine(SceneCatalog.Describe());
            return ExitCode.USAGE;
        }

        if (!entry.runsHeadless)
        {
            error.WriteLine("The scene '" + sceneName + "' needs a window: run it without --headless.");
            return ExitCode.USAGE;
        }

        var duration = seconds ?? DEFAULT_SECONDS;
        if (!(duration > 0f))
        {
            error.WriteLine("--seconds must be above 0 (got " + duration.ToString(CultureInfo.InvariantCulture) + ").");
            return ExitCode.USAGE;
        }

        var feed = new LogFeed();
        var progress = new ProgressLine(error);
        void printLog()
        {
            while (feed.TryTake(out var line))
            {
                progress.Clear();
                output.WriteLine(LogFeed.Format(line));
            }
        }

        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false; // standard output carries the log; no second copy on standard error
        Log.AddSink(feed);
        try
        {
            HeadlessEngine.StartAudio();
            SceneManager.LoadScene(sceneName);
            var clock = Stopwatch.StartNew();
            HeadlessEngine.RunUntil(() =>
            {
                printLog();
                progress.Show("Scene " + sceneName + ": " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " of " +
                              duration.ToString(CultureInfo.InvariantCulture) + " s");
                return Application.isQuitting || QuitSignal.isRequested || clock.Elapsed.TotalSeconds >= duration;
            });
        }
        finally
        {
            Log.RemoveSink(feed);
            Log.ConsoleEnabled = console;
            printLog();
            progress.Clear();
        }

        return 0;
    }
}
