using System.Diagnostics;
using System.Globalization;
using Tunewell.Bench.Player;
using Tunewell.Station;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Playing;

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

    // The collector's own threads: the garbage of a decoder is collected there, so it is part of a stream's cost.
    private static readonly string[] CollectorThreads = [".NET Server GC", ".NET BGC", ".NET Background"];

    /// <summary>The formats of the load rows (`--formats`); MP3 and Ogg Vorbis unless asked.</summary>
    public static IReadOnlyList<AudioFormat> Formats { get; set; } = [AudioFormat.MP3, AudioFormat.OGG];

    /// <summary>
    /// Seconds over which the streams are opened, evenly (`--stagger`); 0 opens them at once. Opened at
    /// once, every stream starts at the station's first song and all switch songs in the same instant,
    /// which independent stations never do.
    /// </summary>
    public static double StaggerSeconds { get; set; }

    /// <summary>Files the station plays instead of the fixtures (`--files a,b`, all of the one format given).</summary>
    public static string[]? Files { get; set; }

    public static void Run(TextWriter output, IReadOnlyList<int> counts, double seconds)
    {
        OpenLatency(output, repeats: 20);
        StopLatency(output, repeats: 10);
        foreach (var format in Formats)
        {
            var files = Files ?? Fixtures.Songs(format);
            var collectorBefore = ThreadCpu.Seconds(includeMainThread: false, CollectorThreads);
            var wall = Stopwatch.StartNew();
            var bare = BareDecoders.OneHot(format, files, 600, out var audioSeconds);
            var bareCollector = (ThreadCpu.Seconds(includeMainThread: false, CollectorThreads) - collectorBefore) / audioSeconds;
            // The same decoder woken in real time for each burst, as the worker runs it: what a cold start of each burst costs.
            var bareRealTime = BareDecoders.TakingTurns(format, files, 1, StreamWorker.BURST_FRAMES, 10);
            output.WriteLine(Invariant($"{format} bare decoder: hot {bare * 100:0.000}% of a core (collector {bareCollector * 100:0.000}%), one in real time in {StreamWorker.BURST_FRAMES}-frame bursts {bareRealTime * 100:0.000}%"));
            foreach (var count in counts)
            {
                Load(output, format, files, count, seconds, bare, bareCollector);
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

    private static void Load(TextWriter output, AudioFormat format, string[] files, int count, double seconds, double bareCpuPerSecond, double bareCollectorPerSecond)
    {
        // The station serves from its own process: its side of each connection is neither memory nor CPU of a stream.
        using var server = RemoteStation.Start(files);
        var heapBefore = PlayerLoadRun.HeapBytes();
        var opening = Stopwatch.StartNew();
        var streams = Enumerable.Range(0, count).Select(i =>
        {
            var due = TimeSpan.FromSeconds(StaggerSeconds * i / count) - opening.Elapsed;
            if (due > TimeSpan.Zero)
            {
                Thread.Sleep(due);
            }

            return RadioStream.Open(server.Url);
        }).ToArray();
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
            var readersBefore = ThreadCpu.Seconds(includeMainThread: false, "Radio stream re");
            var collectorBefore = ThreadCpu.Seconds(includeMainThread: false, CollectorThreads);
            var collectionsBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var pausedBefore = GC.GetTotalPauseDuration();
            var pullBefore = ThreadCpu.CurrentThreadSeconds();
            var (dry, blocks, late) = Pull(streams, seconds);
            var pull = ThreadCpu.CurrentThreadSeconds() - pullBefore;
            var readers = ThreadCpu.Seconds(includeMainThread: false, "Radio stream re") - readersBefore;
            var cpu = ThreadCpu.Seconds(includeMainThread: false, "Radio stream") - cpuBefore + pull;
            var collector = (ThreadCpu.Seconds(includeMainThread: false, CollectorThreads) - collectorBefore) / seconds / count;
            var collections = (GC.CollectionCount(0) - collectionsBefore.Item1, GC.CollectionCount(1) - collectionsBefore.Item2, GC.CollectionCount(2) - collectionsBefore.Item3);
            var paused = GC.GetTotalPauseDuration() - pausedBefore;
            var playingAtEnd = streams.Count(s => s.State == RadioStreamState.Playing);
            var perStream = cpu / seconds / count;
            var withCollector = perStream + collector;
            var bareWithCollector = bareCpuPerSecond + bareCollectorPerSecond;
            output.WriteLine(Invariant(
                $"{format} x{count}: playing {playingAtStart}/{count} ({playingAtEnd} at the end); blocks run dry {dry} of {blocks}; rounds late {late}; CPU per stream {perStream * 100:0.00}% of a core (bare decoder {bareCpuPerSecond * 100:0.00}%, ratio {perStream / bareCpuPerSecond:0.00}; worker {(cpu - readers - pull) / seconds / count * 100:0.000}%, reader {readers / seconds / count * 100:0.000}%, pull {pull / seconds / count * 100:0.000}%); ") +
                Invariant($"with the collector {withCollector * 100:0.00}% (bare {bareWithCollector * 100:0.00}%, ratio {withCollector / bareWithCollector:0.00}; collections {collections.Item1}/{collections.Item2}/{collections.Item3}, paused {paused.TotalMilliseconds:0} ms, longest {LongestPause():0} ms); ") +
                Invariant($"managed memory per stream {heapPerStream:0} KiB ({heapPerStream * 1024 / CacheBytes:0.00} x the cache of {CacheBytes / 1024} KiB); process resident {Environment.WorkingSet / 1048576} MiB, {System.Diagnostics.Process.GetCurrentProcess().Threads.Count} threads"));
        }
        finally
        {
            foreach (var stream in streams)
            {
                stream.Dispose();
            }
        }
    }

    /// <summary>
    /// Reads a block from every stream every block's time, as one audio callback thread; counts the
    /// blocks a playing stream could not fill, the blocks read, and the rounds that began a block late.
    /// </summary>
    private static (long Dry, long Blocks, long Late) Pull(RadioStream[] streams, double seconds)
    {
        var block = new float[BLOCK_FRAMES * 2];
        var clock = Stopwatch.StartNew();
        long dry = 0;
        long blocks = 0;
        long late = 0;
        // Opus plays at 48 kHz: each round is one block of the streams' own rate.
        var rate = streams.Max(s => s.SampleRate) is > 0 and var r ? r : 44100;
        for (long round = 1; clock.Elapsed.TotalSeconds < seconds; round++)
        {
            foreach (var stream in streams)
            {
                var before = stream.FramesRead;
                var playing = stream.State == RadioStreamState.Playing;
                stream.Read(block.AsSpan(0, BLOCK_FRAMES * Math.Max(1, stream.Channels)));
                blocks++;
                if (playing && stream.FramesRead - before < BLOCK_FRAMES)
                {
                    dry++;
                }
            }

            var due = TimeSpan.FromSeconds(round * (double)BLOCK_FRAMES / rate) - clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                Thread.Sleep(due);
            }
            else if (due < -TimeSpan.FromSeconds((double)BLOCK_FRAMES / rate))
            {
                late++;
            }
        }

        return (dry, blocks, late);
    }

    // The stream's cache: its floor, or four byte buffers (the default options give the floor).
    private static int CacheBytes => Math.Max(RadioStream.MIN_CACHE_BYTES, 4 * new RadioStreamOptions().BufferSize);

    // The longest pause among the last collections the runtime remembers (one of each kind).
    private static double LongestPause() =>
        new[] { GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background }
            .Select(kind => GC.GetGCMemoryInfo(kind)).Where(info => info.Index > 0)
            .SelectMany(info => info.PauseDurations.ToArray()).DefaultIfEmpty().Max(d => d.TotalMilliseconds);

    /// <summary>`tunewell serve` with the fixtures, in a process of its own, until disposed.</summary>
    private sealed class RemoteStation : IDisposable
    {
        private readonly Process process;

        private RemoteStation(Process process, string url)
        {
            this.process = process;
            Url = url;
        }

        public string Url { get; }

        public static RemoteStation Start(string[] files)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "tunewell.dll"), "serve", "--port", "0" }.Concat(files.Select(Fixtures.Path)))
            {
                start.ArgumentList.Add(argument);
            }

            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // "Station: http://127.0.0.1:PORT/ (…)"; the connection lines after it are drained.
            var first = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("tunewell serve did not start.");
            var url = first.Split(' ')[1];
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            return new RemoteStation(process, url);
        }

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
