using System.Diagnostics;
using System.Globalization;
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Playing;

namespace Tunewell.Bench.Player;

/// <summary>
/// End-to-end measurements of playing stations from the local station server (in this process,
/// on 127.0.0.1), with frames stepped at 60 Hz in real time and audio to the paced null output:
/// the time from Play to OnAudioStart, CPU per playing stream against the bare decoder on the
/// same audio, memory per playing player, and whether many stations play at once without an
/// underrun. A plain measured run (not BenchmarkDotNet): call <see cref="Run"/>.
/// </summary>
public static class PlayerLoadRun
{
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>Rate of the null output the stations play through; at the stations' own 44.1 kHz the mixer need not resample.</summary>
    public static int OutputSampleRate { get; set; } = AudioSystem.DefaultSampleRate;

    /// <summary>The formats whose stations are loaded, each on its own.</summary>
    public static IReadOnlyList<AudioFormat> Formats { get; set; } =
        [AudioFormat.MP3, AudioFormat.OGG, AudioFormat.OPUS, AudioFormat.FLAC, AudioFormat.OGG_FLAC, AudioFormat.AAC];

    /// <summary>The players' cache in KiB (<see cref="RadioPlayer.CacheStreamSize"/>); null keeps the player's default.</summary>
    public static int? CacheKiB { get; set; }

    /// <summary>Runs every measurement and writes one line per figure, then the largest counts that played without an underrun.</summary>
    public static void Run(TextWriter output, IReadOnlyList<int> stationCounts, double seconds)
    {
        Log.ConsoleEnabled = false;
        StartLatency(output, repeats: 20);
        StopLatency(output, repeats: 10);
        var largest = new List<string>();
        foreach (var format in Formats)
        {
            var best = 0;
            foreach (var count in stationCounts)
            {
                if (Load(output, format, count, seconds))
                {
                    best = Math.Max(best, count);
                }
            }

            largest.Add(Invariant($"{format} x{best}"));
        }

        output.WriteLine("Largest counts without an underrun: " + string.Join(", ", largest));
    }

    /// <summary>Median time from Play to OnAudioStart with the server's usual 64 KiB burst and the station defaults.</summary>
    public static void StartLatency(TextWriter output, int repeats)
    {
        NewWorld();
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")] });
        var station = new RadioStation("Latency", server.Url, AudioFormat.MP3);
        var player = NewPlayer(station, out var events);
        var times = new List<double>();
        for (var i = 0; i < repeats; i++)
        {
            events.Clear();
            var clock = Stopwatch.StartNew();
            player.Play();
            StepUntil(() => events.Contains("OnAudioStart") || events.Contains("OnPlaybackEnd"), 30);
            times.Add(clock.Elapsed.TotalSeconds);
            player.Stop();
            StepUntil(() => events.Contains("OnPlaybackEnd"), 10);
            StepFor(0.35);
        }

        times.Sort();
        var burst = 64 * 1024;
        var needed = (station.BufferSize + station.ChunkSize) * 1024;
        var limit = Math.Max(0, needed - burst) / (station.Bitrate * 125.0);
        output.WriteLine(Invariant($"Play -> OnAudioStart: median {times[times.Count / 2]:0.000} s, min {times[0]:0.000} s, max {times[^1]:0.000} s over {repeats}; buffer limit {limit:0.000} s ({needed} bytes after a {burst}-byte burst at {station.Bitrate} kbit/s)"));
    }

    /// <summary>
    /// Time from Stop to the end of the stream reader's thread against servers that stall: one
    /// that accepts and never answers, one that sends its headers and 10 000 bytes, and one that
    /// stops sending while the station plays.
    /// </summary>
    public static void StopLatency(TextWriter output, int repeats)
    {
        NewWorld();
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        using var buffering = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")], StallAfterBytes = 10_000 });
        using var playing = StationServer.Start(new StationOptions { Files = [Fixtures.Path("sine440-44k-128.mp3")], StallAfterBytes = 120_000 });
        var states = new (string Name, string Url, Func<BenchRadioPlayer, bool> Reached)[]
        {
            ("connecting", "http://127.0.0.1:" + ((System.Net.IPEndPoint)silent.LocalEndpoint).Port + "/", p => p.ReaderThread != null),
            ("buffering", buffering.Url, p => p.isPlayback),
            ("playing", playing.Url, p => p.isAudioPlaying),
        };
        foreach (var (name, url, reached) in states)
        {
            var gameObject = new GameObject(name);
            gameObject.AddComponent<AudioSource>();
            var player = gameObject.AddComponent<BenchRadioPlayer>();
            player.Station = new RadioStation(name, url, AudioFormat.MP3);
            var times = new List<double>();
            for (var i = 0; i < repeats; i++)
            {
                player.Play();
                StepUntil(() => reached(player), 10);
                StepFor(0.2);
                var reader = player.ReaderThread!;
                var clock = Stopwatch.StartNew();
                player.Stop();
                var ended = reader.Join(TimeSpan.FromSeconds(5));
                times.Add(ended ? clock.Elapsed.TotalMilliseconds : double.PositiveInfinity);
                StepFor(0.35);
            }

            times.Sort();
            output.WriteLine(Invariant($"Stop -> reader thread ended, {name}: median {times[times.Count / 2]:0.0} ms, max {times[^1]:0.0} ms over {repeats}"));
            GameObject.Destroy(gameObject);
        }
    }

    /// <summary><paramref name="count"/> stations of one format playing together for <paramref name="seconds"/>; true when none ran short.</summary>
    public static bool Load(TextWriter output, AudioFormat format, int count, double seconds)
    {
        NewWorld();
        var files = Fixtures.Songs(format);
        using var server = StationServer.Start(new StationOptions { Files = [.. files.Select(Fixtures.Path)] });
        var wav = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tunewell-bench-" + Environment.ProcessId + ".wav");
        var heapBefore = HeapBytes();
        var players = new List<RadioPlayer>();
        var errors = 0;
        for (var i = 0; i < count; i++)
        {
            var player = NewPlayer(new RadioStation("Load " + i, server.Url, format), out _);
            player.OnErrorInfo += (s, info) => errors++;
            players.Add(player);
            player.Play();
        }

        StepUntil(() => players.All(p => p.isAudioPlaying) || errors > 0, 60);
        StepFor(2);
        var heapPerPlayer = (HeapBytes() - heapBefore) / (double)count;

        var tap = AudioSystem.AttachTap(wav);
        var droppedBefore = AudioSystem.mixer.droppedBlocks;
        var minAhead = long.MaxValue;
        var cpuBefore = PlayerCpu();
        var processBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        var clock = Stopwatch.StartNew();
        StepFor(seconds, () =>
        {
            foreach (var player in players)
            {
                minAhead = Math.Min(minAhead, player.CurrentBufferSize);
            }
        });
        var elapsed = clock.Elapsed.TotalSeconds;
        var playerCpu = PlayerCpu() - cpuBefore;
        var processCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - processBefore;
        var mixedSeconds = tap.frames / (double)tap.sampleRate;
        var dropped = AudioSystem.mixer.droppedBlocks - droppedBefore;
        AudioSystem.DetachTap(tap);
        File.Delete(wav);
        var playing = players.Count(p => p.isAudioPlaying);
        foreach (var player in players)
        {
            player.Stop();
        }

        StepFor(0.5);

        var barePerStream = BareDecoders.OneHot(format, files, seconds * count);
        var turns = TakingTurns(format, files, seconds);
        var perStream = playerCpu.Total / elapsed / count;
        var perStreamAll = (playerCpu.Total + playerCpu.Pool) / elapsed / count;
        // An underrun: a station ran out of audio, a source missed a block, or the mixer could not
        // keep up with real time.
        var underrun = errors > 0 || playing < count || minAhead <= 0 || dropped > 0 || mixedSeconds < elapsed - 0.1;
        output.WriteLine(
            Invariant($"{format} x{count}: underrun {(underrun ? "YES" : "no")}; playing {playing}/{count}, errors {errors}, dropped blocks {dropped}, mixed {mixedSeconds:0.00} s in {elapsed:0.00} s, ") +
            Invariant($"least cached ahead {minAhead} bytes; CPU per stream {perStream * 100:0.00}% of a core (bare decode {barePerStream * 100:0.00}%, ratio {perStream / barePerStream:0.00}; ") +
            Invariant($"{TurnsCount} bare decoders taking turns on one thread {turns.Block * 100:0.00}% in {AudioClip.StreamBlockFrames}-frame blocks, {turns.Burst * 100:0.00}% in {StreamWorker.BURST_FRAMES}-frame bursts, ratio {perStream / turns.Block:0.00} and {perStream / turns.Burst:0.00}; ") +
            Invariant($"with every pool and socket thread, the server's included, {perStreamAll * 100:0.00}%, ratio {perStreamAll / barePerStream:0.00}); ") +
            Invariant($"({playerCpu.PerStream(elapsed, count)}); process CPU incl. server {processCpu / elapsed * 100:0.0}%; managed memory per player {heapPerPlayer / 1024:0} KiB with a {players[0].CacheStreamSize} KiB cache"));
        return !underrun;
    }

    /// <summary>
    /// CPU seconds of the player's threads: the streams' readers, the streams' workers (they
    /// decode), the engine audio threads (the output's mixer and the render pool, which run the
    /// callbacks), the main thread and the background GC; apart, the thread pool, socket and timer
    /// threads, which the player (watchdogs, connections) shares with the station server in this process.
    /// </summary>
    private static CpuSplit PlayerCpu() => new(
        ThreadCpu.Seconds(includeMainThread: false, "Radio stream re"),
        ThreadCpu.Seconds(includeMainThread: false, "Radio stream wo"),
        ThreadCpu.Seconds(includeMainThread: false, "Audio mixer", "Audio renderer"),
        ThreadCpu.Seconds(includeMainThread: true),
        ThreadCpu.Seconds(includeMainThread: false, ".NET BGC", ".NET Server GC"),
        ThreadCpu.Seconds(includeMainThread: false, ".NET TP", ".NET Sock", ".NET Timer", ".NET Long"));

    private readonly record struct CpuSplit(double Readers, double Workers, double Audio, double Main, double Gc, double Pool)
    {
        public double Total => Readers + Workers + Audio + Main + Gc;

        public static CpuSplit operator -(CpuSplit a, CpuSplit b) =>
            new(a.Readers - b.Readers, a.Workers - b.Workers, a.Audio - b.Audio, a.Main - b.Main, a.Gc - b.Gc, a.Pool - b.Pool);

        /// <summary>Each part as a share of one core per stream.</summary>
        public string PerStream(double seconds, int count) => string.Create(CultureInfo.InvariantCulture,
            $"readers {Readers / seconds / count * 100:0.00}%, stream workers {Workers / seconds / count * 100:0.00}%, audio {Audio / seconds / count * 100:0.00}%, main {Main / seconds / count * 100:0.00}%, GC {Gc / seconds / count * 100:0.00}%, pool and sockets with the server {Pool / seconds / count * 100:0.00}%");
    }

    private const int TurnsCount = 64;
    private static readonly Dictionary<AudioFormat, (double Block, double Burst)> Turns = [];

    /// <summary>
    /// The baseline of <see cref="TurnsCount"/> bare decoders taking turns on one thread, in the
    /// callback's blocks and in the feed's bursts; measured once per format and run.
    /// </summary>
    private static (double Block, double Burst) TakingTurns(AudioFormat format, string[] files, double seconds)
    {
        if (!Turns.TryGetValue(format, out var turns))
        {
            turns = (BareDecoders.TakingTurns(format, files, TurnsCount, AudioClip.StreamBlockFrames, seconds),
                     BareDecoders.TakingTurns(format, files, TurnsCount, StreamWorker.BURST_FRAMES, seconds));
            Turns[format] = turns;
        }

        return turns;
    }

    internal static void NewWorld()
    {
        Runtime.Reset();
        // Measure the mixer as it plays outside tests: a source late beyond a block is dropped.
        AudioSystem.mixer.renderWait = null;
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AudioSystem.Start(new NullAudioOutput(OutputSampleRate));
    }

    internal static RadioPlayer NewPlayer(RadioStation station, out List<string> events)
    {
        var gameObject = new GameObject(station.Name ?? "station");
        gameObject.AddComponent<AudioSource>();
        var player = gameObject.AddComponent<RadioPlayer>();
        player.Station = station;
        if (CacheKiB is { } cache)
        {
            player.CacheStreamSize = cache;
        }

        var seen = new List<string>();
        player.OnAudioStart += s => seen.Add("OnAudioStart");
        player.OnPlaybackEnd += s => seen.Add("OnPlaybackEnd");
        events = seen;
        return player;
    }

    internal static long HeapBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    internal static bool StepUntil(Func<bool> done, double timeoutSeconds)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                return false;
            }

            last = Frame(clock, last);
        }

        return true;
    }

    internal static void StepFor(double seconds, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            last = Frame(clock, last);
            eachFrame?.Invoke();
        }
    }

    private static TimeSpan Frame(Stopwatch clock, TimeSpan last)
    {
        var wait = last + FrameTime - clock.Elapsed;
        if (wait > TimeSpan.Zero)
        {
            Thread.Sleep(wait);
        }

        var now = clock.Elapsed;
        Runtime.Step((float)(now - last).TotalSeconds);
        return now;
    }

    internal static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
