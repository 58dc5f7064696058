using System.Diagnostics;
using Tunewell.Station;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using static Tunewell.Bench.Player.PlayerLoadRun;

namespace Tunewell.Bench.Player;

/// <summary>
/// Whether the live heap grows while stations play: a few players of one format play from the
/// local station server for a long run; every few seconds the live heap is taken after full
/// collections, and the least-squares slope of those samples is printed in KiB per minute.
/// </summary>
public static class HeapSlopeRun
{
    private const int Stations = 8;
    private static readonly TimeSpan SampleEvery = TimeSpan.FromSeconds(10);

    /// <summary>One run of <paramref name="minutes"/> per format given, one line each.</summary>
    public static void Run(TextWriter output, double minutes, IReadOnlyList<AudioFormat> formats)
    {
        Vantora.Engine.Platform.Log.ConsoleEnabled = false;
        foreach (var format in formats)
        {
            output.WriteLine(Slope(format, minutes));
        }
    }

    private static string Slope(AudioFormat format, double minutes)
    {
        NewWorld();
        var files = format == AudioFormat.MP3 ? new[] { "song-a.mp3", "song-b.mp3" } : ["song-a.ogg", "song-b.ogg"];
        using var server = StationServer.Start(new StationOptions { Files = [.. files.Select(Fixtures.Path)] });
        var players = new List<RadioPlayer>();
        for (var i = 0; i < Stations; i++)
        {
            var player = NewPlayer(new RadioStation("Heap " + i, server.Url, format), out _);
            players.Add(player);
            player.Play();
        }

        StepUntil(() => players.All(p => p.isAudioPlaying), 60);
        StepFor(5);
        var samples = new List<(double Minutes, double KiB)>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            StepFor(SampleEvery.TotalSeconds);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            samples.Add((clock.Elapsed.TotalMinutes, GC.GetTotalMemory(forceFullCollection: true) / 1024.0));
        }

        var playing = players.Count(p => p.isAudioPlaying);
        foreach (var player in players)
        {
            player.Stop();
        }

        StepFor(0.5);
        var slope = LeastSquaresSlope(samples);
        return Invariant($"{format} heap slope over {minutes:0.#} min, {Stations} stations ({playing} playing at the end): {slope:0.0} KiB/min ") +
               Invariant($"({slope / Stations:0.00} KiB/min per player); live heap {samples[0].KiB / 1024:0.0} MiB at the first sample, {samples[^1].KiB / 1024:0.0} MiB at the last, {samples.Count} samples every {SampleEvery.TotalSeconds:0} s");
    }

    private static double LeastSquaresSlope(List<(double X, double Y)> points)
    {
        var meanX = points.Average(p => p.X);
        var meanY = points.Average(p => p.Y);
        var covariance = points.Sum(p => (p.X - meanX) * (p.Y - meanY));
        var variance = points.Sum(p => (p.X - meanX) * (p.X - meanX));
        return variance == 0 ? 0 : covariance / variance;
    }
}
