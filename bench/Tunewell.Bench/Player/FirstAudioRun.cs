using System.Diagnostics;
using Tunewell.Station;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming;
using static Tunewell.Bench.Player.PlayerLoadRun;

namespace Tunewell.Bench.Player;

/// <summary>
/// Play to first audio on the local station, for MP3 (128 kbit/s) and a variable-bitrate Ogg
/// chain (about 53 kbit/s), from a server that bursts 64 KiB and from one that sends in real time
/// from the first byte: the player and the engine-free stream with the byte buffer and with a start
/// after one second, beside ffmpeg's time to its first decoded frame on the same server. Medians
/// and maxima of a few starts each. A plain measured run: call <see cref="Run"/>.
/// </summary>
public static class FirstAudioRun
{
    private static readonly (string Name, AudioFormat Format, string[] Files)[] Streams =
    [
        ("MP3 128k", AudioFormat.MP3, ["song-a.mp3", "song-b.mp3"]),
        ("Ogg VBR ~53k", AudioFormat.OGG, ["song-a.ogg", "song-b.ogg"]),
    ];

    public static void Run(TextWriter output, int starts)
    {
        NewWorld();
        foreach (var (name, format, files) in Streams)
        {
            foreach (var burst in new[] { 64 * 1024, 0 })
            {
                using var server = StationServer.Start(new StationOptions { Files = [.. files.Select(Fixtures.Path)], BurstBytes = burst });
                var label = name + (burst > 0 ? ", 64 KiB burst" : ", no burst");
                foreach (var seconds in new[] { 0f, 1f })
                {
                    var setting = seconds > 0 ? "start after 1 s" : "byte buffer    ";
                    output.WriteLine(Invariant($"{label,-26} player {setting}: {Summary(Repeat(starts, () => PlayerStart(server, format, seconds)))}"));
                    output.WriteLine(Invariant($"{label,-26} stream {setting}: {Summary(Repeat(starts, () => StreamStart(server, seconds)))}"));
                }

                output.WriteLine(Invariant($"{label,-26} ffmpeg first frame    : {Summary(Repeat(starts, () => FfmpegStart(server)))}"));
            }
        }
    }

    private static double PlayerStart(StationServer server, AudioFormat format, float seconds)
    {
        var player = NewPlayer(new RadioStation("first audio", server.Url, format), out var events);
        player.StartAfterSeconds = seconds;
        var clock = Stopwatch.StartNew();
        player.Play();
        StepUntil(() => events.Contains("OnAudioStart") || events.Contains("OnPlaybackEnd"), 30);
        var elapsed = events.Contains("OnAudioStart") ? clock.Elapsed.TotalSeconds : double.NaN;
        player.Stop();
        StepUntil(() => events.Contains("OnPlaybackEnd"), 10);
        Vantora.Engine.Core.GameObject.Destroy(player.gameObject);
        return elapsed;
    }

    private static double StreamStart(StationServer server, double seconds)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using var stream = RadioStream.OpenAsync(server.Url, new RadioStreamOptions { StartAfterSeconds = seconds }).GetAwaiter().GetResult();
            return clock.Elapsed.TotalSeconds;
        }
        catch (RadioStreamException)
        {
            return double.NaN;
        }
    }

    private static double FfmpegStart(StationServer server)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", ["-nostdin", "-v", "error", "-i", server.Url, "-frames:a", "1", "-f", "null", "-"])
            {
                RedirectStandardError = true
            })!;
            ffmpeg.StandardError.ReadToEnd();
            ffmpeg.WaitForExit();
            return ffmpeg.ExitCode == 0 ? clock.Elapsed.TotalSeconds : double.NaN;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    private static List<double> Repeat(int starts, Func<double> start) => [.. Enumerable.Range(0, starts).Select(_ => start())];

    private static string Summary(List<double> times)
    {
        var measured = times.Where(t => !double.IsNaN(t)).Order().ToList();
        return measured.Count == 0
            ? "no start"
            : Invariant($"median {measured[measured.Count / 2]:0.00} s, max {measured[^1]:0.00} s ({measured.Count} of {times.Count} started)");
    }
}
