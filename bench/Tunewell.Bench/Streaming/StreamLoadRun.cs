using System.Diagnostics;
using System.Globalization;
using Tunewell.Bench.Player;
using Tunewell.Station;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming;

namespace Tunewell.Bench.Streaming;

/// <summary>
/// The scale figures of the engine-free stream, end to end against the local station server in
/// this process: open to first audio, dispose to both threads ended, and for N streams at once
/// pulled in real time by one callback thread (as a mixer would) whether any ran dry, the CPU per
/// stream against one bare decoder, and the managed memory per stream. A plain measured run.
/// </summary>
public static class StreamLoadRun
{
    private const int BLOCK_FRAMES = 1024;

    public static void Run(TextWriter output, IReadOnlyList<int> counts, double seconds)
    {
        OpenLatency(output, repeats: 20);
        StopLatency(output, repeats: 10);
        foreach (var format in new[] { AudioFormat.MP3, AudioFormat.OGG })
        {
            var files = format == AudioFormat.MP3 ? new[] { "song-a.mp3", "song-b.mp3" } : ["song-a.ogg", "song-b.ogg"];
            var bare = BareDecoders.OneHot(format, files, 60);
            foreach (var count in counts)
            {
                Load(output, format, files, count, seconds, bare);
            }
        }
    }

    private static void OpenLatency(TextWriter output, int repeats)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")] });
        var times = new List<double>();
        for (var i = 0; i < repeats; i++)
        {
            var clock = Stopwatch.StartNew();
            using var stream = RadioStream.OpenAsync(server.Url).GetAwaiter().GetResult();
            times.Add(clock.Elapsed.TotalSeconds);
        }

        output.WriteLine(Invariant($"Open -> audio ready: median {Median(times):0.000} s, max {times.Max():0.000} s over {repeats}"));
    }

    private static void StopLatency(TextWriter output, int repeats)
    {
        using var silent = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")], Answer = StationAnswer.Never });
        using var stalled = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")], StallAfterBytes = 10_000 });
        using var playing = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")] });
        foreach (var (name, server, ready) in new (string, StationServer, Func<RadioStream, bool>)[]
                 {
                     ("connecting", silent, _ => silent.ConnectionsAccepted > 0),
                     ("buffering", stalled, s => s.State == RadioStreamState.Buffering && s.BufferingProgress > 0),
                     ("playing", playing, s => s.State == RadioStreamState.Playing),
                 })
        {
            var times = new List<double>();
            for (var i = 0; i < repeats; i++)
            {
                var stream = RadioStream.Open(server.Url);
                var wait = Stopwatch.StartNew();
                while (!ready(stream) && wait.Elapsed < TimeSpan.FromSeconds(20))
                {
                    Thread.Sleep(1);
                }

                var clock = Stopwatch.StartNew();
                stream.Dispose();
                while ((stream.IsReaderAlive || stream.IsWorkerAlive) && clock.Elapsed < TimeSpan.FromSeconds(5))
                {
                    Thread.SpinWait(100);
                }

                times.Add(clock.Elapsed.TotalMilliseconds);
            }

            output.WriteLine(Invariant($"Dispose while {name} -> threads ended: median {Median(times):0.0} ms, max {times.Max():0.0} ms"));
        }
    }

    private static void Load(TextWriter output, AudioFormat format, string[] files, int count, double seconds, double bareCpuPerSecond)
    {
        using var server = StationServer.Start(new StationOptions { Files = [.. files.Select(Fixtures.Path)] });
        var heapBefore = PlayerLoadRun.HeapBytes();
        var streams = Enumerable.Range(0, count).Select(_ => RadioStream.Open(server.Url)).ToArray();
        try
        {
            var wait = Stopwatch.StartNew();
            while (streams.Any(s => s.State != RadioStreamState.Playing) && wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(10);
            }

            var playingAtStart = streams.Count(s => s.State == RadioStreamState.Playing);
            var heapPerStream = (PlayerLoadRun.HeapBytes() - heapBefore) / 1024.0 / count;
            var cpuBefore = ThreadCpu.Seconds(includeMainThread: false, "Radio stream");
            var pullBefore = ThreadCpu.CurrentThreadSeconds();
            var dry = Pull(streams, seconds);
            var cpu = ThreadCpu.Seconds(includeMainThread: false, "Radio stream") - cpuBefore + ThreadCpu.CurrentThreadSeconds() - pullBefore;
            var perStream = cpu / seconds / count;
            output.WriteLine(Invariant(
                $"{format} x{count}: playing {playingAtStart}/{count}; blocks run dry {dry} of {count * (long)(seconds * 44100 / BLOCK_FRAMES)}; CPU per stream {perStream * 100:0.00}% of a core (bare decoder {bareCpuPerSecond * 100:0.00}%, ratio {perStream / bareCpuPerSecond:0.00}); managed memory per stream {heapPerStream:0} KiB"));
        }
        finally
        {
            foreach (var stream in streams)
            {
                stream.Dispose();
            }
        }
    }

    /// <summary>Reads a block from every stream every block's time, as one audio callback thread; counts the blocks a playing stream could not fill.</summary>
    private static long Pull(RadioStream[] streams, double seconds)
    {
        var block = new float[BLOCK_FRAMES * 2];
        var clock = Stopwatch.StartNew();
        long dry = 0;
        for (long round = 1; clock.Elapsed.TotalSeconds < seconds; round++)
        {
            foreach (var stream in streams)
            {
                var before = stream.FramesRead;
                var playing = stream.State == RadioStreamState.Playing;
                stream.Read(block);
                if (playing && stream.FramesRead - before < BLOCK_FRAMES)
                {
                    dry++;
                }
            }

            var due = TimeSpan.FromSeconds(round * (double)BLOCK_FRAMES / 44100) - clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                Thread.Sleep(due);
            }
        }

        return dry;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
