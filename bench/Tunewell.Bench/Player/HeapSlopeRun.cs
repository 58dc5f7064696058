using System.Diagnostics;
using System.Globalization;
using Tunewell.Station;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming;

namespace Tunewell.Bench.Player;

/// <summary>
/// Whether memory grows while a station plays for a long time: per format, one engine-free stream
/// in this process (pulled in real time as an audio callback would) and one `tunewell play` in its
/// own process, both from the local station server in this one. Every 10 s the live managed heap
/// (after full collections), this process's resident size and the play's resident size are
/// sampled; the least-squares slopes over the last half of the run (the last 30 minutes of an
/// hour) are printed, so a start-up that levels off does not count as growth. Linux (/proc).
/// </summary>
public static class HeapSlopeRun
{
    private const int BLOCK_FRAMES = 1024;
    private static readonly TimeSpan SampleEvery = TimeSpan.FromSeconds(10);

    /// <summary>One run of <paramref name="minutes"/> per format given, one after another; a line per sample, then the slopes.</summary>
    public static void Run(TextWriter output, double minutes, IReadOnlyList<AudioFormat> formats)
    {
        foreach (var format in formats)
        {
            Slope(output, format, minutes);
        }
    }

    private static void Slope(TextWriter output, AudioFormat format, double minutes)
    {
        using var server = StationServer.Start(new StationOptions { Files = [.. Fixtures.Songs(format).Select(Fixtures.Path)] });
        using var stream = RadioStream.Open(server.Url, new RadioStreamOptions { StartAfterSeconds = 1 });
        using var play = StartPlay(server.Url, format, minutes);
        using var stop = new CancellationTokenSource();
        long dry = 0;
        var puller = new Thread(() => dry = Pull(stream, stop.Token)) { IsBackground = true, Name = "Heap slope pull" };
        puller.Start();
        var samples = new List<(double Minutes, double HeapKiB, double ResidentKiB, double PlayResidentKiB)>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            Thread.Sleep(SampleEvery - TimeSpan.FromTicks(clock.Elapsed.Ticks % SampleEvery.Ticks));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var sample = (clock.Elapsed.TotalMinutes, GC.GetTotalMemory(forceFullCollection: true) / 1024.0, ResidentKiB(Environment.ProcessId),
                play.HasExited ? double.NaN : ResidentKiB(play.Id));
            samples.Add(sample);
            output.WriteLine(Invariant($"{format} {sample.Item1:0.00} min: heap {sample.Item2:0} KiB, resident {sample.Item3:0} KiB, play resident {sample.Item4:0} KiB, stream {stream.State}"));
        }

        stop.Cancel();
        puller.Join();
        var state = stream.State;
        var playAlive = !play.HasExited;
        if (playAlive)
        {
            play.Kill();
        }

        var from = minutes - Math.Min(30, minutes / 2);
        var tail = samples.Where(s => s.Minutes >= from).ToList();
        var heap = LeastSquaresSlope(tail.Select(s => (s.Minutes, s.HeapKiB)));
        var resident = LeastSquaresSlope(tail.Select(s => (s.Minutes, s.ResidentKiB)));
        var playResident = LeastSquaresSlope(tail.Where(s => !double.IsNaN(s.PlayResidentKiB)).Select(s => (s.Minutes, s.PlayResidentKiB)));
        output.WriteLine(Invariant(
            $"{format} slopes over minutes {from:0.#}-{minutes:0.#} ({tail.Count} samples every {SampleEvery.TotalSeconds:0} s): stream's process managed heap {heap:0.0} KiB/min ") +
            Invariant($"({tail[0].HeapKiB / 1024:0.0} -> {tail[^1].HeapKiB / 1024:0.0} MiB), resident {resident:0.0} KiB/min ({tail[0].ResidentKiB / 1024:0.0} -> {tail[^1].ResidentKiB / 1024:0.0} MiB); ") +
            Invariant($"play resident {playResident:0.0} KiB/min ({tail[0].PlayResidentKiB / 1024:0.0} -> {tail[^1].PlayResidentKiB / 1024:0.0} MiB, {(playAlive ? "playing" : "ended")} at the end); ") +
            Invariant($"stream {state} at the end, {dry} blocks run dry"));
    }

    private static Process StartPlay(string url, AudioFormat format, double minutes)
    {
        var play = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "tunewell.dll"), "play", url, "--format", format.ToString().ToLowerInvariant(),
                "--seconds", (minutes * 60 + 60).ToString(CultureInfo.InvariantCulture),
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        play.OutputDataReceived += (_, _) => { };
        play.ErrorDataReceived += (_, _) => { };
        play.BeginOutputReadLine();
        play.BeginErrorReadLine();
        return play;
    }

    // One block every block's time, as an audio callback; counts the blocks a playing stream could not fill.
    private static long Pull(RadioStream stream, CancellationToken stop)
    {
        var block = new float[BLOCK_FRAMES * 2];
        var clock = Stopwatch.StartNew();
        long dry = 0;
        for (long round = 1; !stop.IsCancellationRequested; round++)
        {
            var before = stream.FramesRead;
            var playing = stream.State == RadioStreamState.Playing;
            stream.Read(block.AsSpan(0, BLOCK_FRAMES * Math.Max(1, stream.Channels)));
            if (playing && stream.FramesRead - before < BLOCK_FRAMES)
            {
                dry++;
            }

            var rate = stream.SampleRate > 0 ? stream.SampleRate : 44100;
            var due = TimeSpan.FromSeconds(round * (double)BLOCK_FRAMES / rate) - clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                Thread.Sleep(due);
            }
        }

        return dry;
    }

    private static double ResidentKiB(int pid) =>
        File.ReadLines("/proc/" + pid + "/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)).FirstOrDefault();

    private static double LeastSquaresSlope(IEnumerable<(double X, double Y)> points)
    {
        var list = points.ToList();
        if (list.Count < 2)
        {
            return double.NaN;
        }

        var meanX = list.Average(p => p.X);
        var meanY = list.Average(p => p.Y);
        var covariance = list.Sum(p => (p.X - meanX) * (p.Y - meanY));
        var variance = list.Sum(p => (p.X - meanX) * (p.X - meanX));
        return variance == 0 ? 0 : covariance / variance;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
