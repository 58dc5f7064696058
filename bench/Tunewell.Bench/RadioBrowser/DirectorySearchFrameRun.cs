/*
 * Drives the stations scene against a local station server and reports how searching its directory
 * affects frame times. Run does everything on the calling thread: it loads the scene, then for
 * each search types a word, waits out the pause and steps frames until the grid is filled. No
 * engine loop runs beside it, so the scene advances here only when FrameClock steps it. The list
 * handed to each wait decides where its frame times are counted, and Percentile reduces those
 * lists to the printed figures.
 */
using System.Diagnostics;
using System.Globalization;
using Tunewell.Demo;
using Tunewell.Station;
using Tunewell.Station.RadioBrowser;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio.Demo;
using Vantora.Radio.Util;

namespace Tunewell.Bench.RadioBrowser;

/// <summary>
/// The stations scene searching the local directory grown to 50,000 stations, in real-time frames
/// at 60 Hz without a window: for each search, the time from the request (the end of the typing
/// pause) to the last grid row made, and the main thread's time per frame (engine frame and draw
/// list) while the answer arrives and its cells are made, against the frames before it.
/// `dotnet run -c Release --project bench/Tunewell.Bench -- directory-search [searches]`.
/// </summary>
public static class DirectorySearchFrameRun
{
    private static readonly string[] Words = ["radio", "fm", "tunewell", "東京", "радио", "live", "jazz", "24", "classic", "ράδιο"];

    /// <summary>
    /// Needs at least one search: the summary takes the maximum of the lists, and Max throws on an
    /// empty one.
    /// </summary>
    public static void Run(TextWriter output, int searches)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")],
            Directory = StationDirectory.Grown(50_000),
        });
        Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, server.Url);
        Ui.WindowlessDemo.Load(StationsScene.Name);
        var frames = new FrameClock();
        var packed = GameObject.FindObjectOfType<GUIRadioplayer>()!;
        // Passing null leaves the frames of the first load out of the figures.
        frames.StepUntil(() => packed.shown.Count > 0 && !packed.isSorting, null);
        var bar = GameObject.FindObjectOfType<DirectorySearchBar>()!;
        var grid = GameObject.FindObjectOfType<DirectoryGrid>()!;
        // One more unrecorded second, so that work left over from loading does not raise the idle
        // baseline.
        frames.StepFor(1.0, null);

        var idle = new List<double>();
        var arriving = new List<double>();
        var latencies = new List<double>();
        output.WriteLine("search        rows  request to rows (ms)  frames  median frame (ms)  max frame (ms)");
        for (var i = 0; i < searches; i++)
        {
            frames.StepFor(0.5, idle);
            var word = Words[i % Words.Length];
            // The words repeat after ten searches, and the added space keeps the second pass from
            // typing the same text: search 0 enters "radio", search 10 "radio ".
            bar.NameField!.SetTextWithoutNotify(word + (i >= Words.Length ? " " : ""));
            // The text was set without notifying, so the bar has to be told of the change by hand.
            bar.Changed();
            var asked = Stopwatch.StartNew();
            var during = new List<double>();
            // Frames of the typing pause count as idle, since the request is only due when it
            // ends.
            frames.StepUntil(() => asked.Elapsed.TotalSeconds >= DirectorySearchBar.DEBOUNCE_SECONDS, idle);
            var request = Stopwatch.StartNew();
            // At least one frame must be stepped here, as the maximum of its times is printed
            // below.
            frames.StepUntil(() => !bar.isSearching && !grid.isBuilding, during);
            var latency = request.Elapsed.TotalMilliseconds;
            latencies.Add(latency);
            arriving.AddRange(during);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{word,-12} {grid.shown.Count,5}  {latency,20:0.0}  {during.Count,6}  {Median(during),17:0.000}  {during.Max(),14:0.000}"));
        }

        Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, null);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"request to rows: median {Median(latencies):0.0} ms, max {latencies.Max():0.0} ms over {latencies.Count} searches"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main thread per frame while results arrive: median {Median(arriving):0.000} ms, 99th {Percentile(arriving, 0.99):0.000} ms, max {arriving.Max():0.000} ms ({arriving.Count} frames)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main thread per frame between searches:     median {Median(idle):0.000} ms, 99th {Percentile(idle, 0.99):0.000} ms, max {idle.Max():0.000} ms ({idle.Count} frames)"));
        Runtime.Reset();
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Takes the sorted value at the truncated index share * count, without interpolating: 0.5 of
    /// four values gives index 2, the upper middle one. Min keeps a share of 1 inside the array,
    /// and an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }

    /// <summary>Frames at 60 Hz of real time; each records the main thread's time for the engine frame and the draw list.</summary>
    private sealed class FrameClock
    {
        private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60.0);
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly DrawList drawList = new();
        /// <summary>
        /// When the previous frame started, on this clock; zero before the first.
        /// </summary>
        private TimeSpan last;

        /// <summary>
        /// Checks the condition before each frame, so none is stepped if it already holds. The
        /// 60-second limit is also checked only between frames.
        /// </summary>
        public void StepUntil(Func<bool> done, List<double>? times)
        {
            var limit = clock.Elapsed + TimeSpan.FromSeconds(60);
            while (!done())
            {
                if (clock.Elapsed > limit)
                {
                    throw new TimeoutException("The directory search run gave up waiting.");
                }

                Step(times);
            }
        }

        public void StepFor(double seconds, List<double>? times)
        {
            var end = clock.Elapsed + TimeSpan.FromSeconds(seconds);
            while (clock.Elapsed < end)
            {
                Step(times);
            }
        }

        private void Step(List<double>? times)
        {
            // Paces from start to start: after 5 ms of work about 11.7 ms are slept, while after
            // 20 ms the next frame starts at once.
            var wait = last + FrameTime - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }

            // Read after the sleep, so oversleeping lengthens the delta given to the engine but
            // not the recorded time.
            var start = clock.Elapsed;
            Runtime.Step((float)(start - last).TotalSeconds);
            UIRenderer.Build(drawList);
            times?.Add((clock.Elapsed - start).TotalMilliseconds);
            last = start;
        }
    }
}
