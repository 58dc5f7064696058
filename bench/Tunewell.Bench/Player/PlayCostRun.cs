using System.Diagnostics;
using System.Globalization;
using Tunewell.Station;
using Vantora.Radio;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding;

namespace Tunewell.Bench.Player;

/// <summary>
/// What one `tunewell play` costs, in its own process as a user runs it, against the local station
/// server in this one (so the server's CPU is not counted): the start-up, then the steady state
/// thread by thread, beside one bare decoder on the same files, hot and in real time, and ffmpeg
/// decoding the same stream. Linux (/proc).
/// </summary>
public static class PlayCostRun
{
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);

    public static void Run(TextWriter output, AudioFormat format, double seconds)
    {
        if (!ThreadCpu.IsAvailable)
        {
            output.WriteLine("play-cost reads /proc: run it on Linux.");
            return;
        }

        var files = format == AudioFormat.MP3 ? new[] { "song-a.mp3", "song-b.mp3" } : ["song-a.ogg", "song-b.ogg"];
        using var server = StationServer.Start(new StationOptions { Files = [.. files.Select(Fixtures.Path)] });
        var play = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "tunewell.dll"), "play", server.Url,
                "--format", format == AudioFormat.MP3 ? "mp3" : "ogg",
                "--seconds", (Settle + TimeSpan.FromSeconds(seconds + 5)).TotalSeconds.ToString(CultureInfo.InvariantCulture),
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var (startUp, used, elapsed, resident) = Measure(play, seconds);
        double Share(Func<ThreadCpu.ThreadTime, bool> which) => used.Where(which).Sum(t => t.Seconds) / elapsed * 100;
        var total = Share(_ => true);
        var mixer = Share(t => t.Name.StartsWith("Audio", StringComparison.Ordinal));
        var main = Share(t => t.Id == used[0].Id);
        var reader = Share(t => t.Name.StartsWith("Radio stream re", StringComparison.Ordinal));
        var worker = Share(t => t.Name.StartsWith("Radio stream wo", StringComparison.Ordinal));
        var bareHot = BareDecoders.OneHot(format, files, 60) * 100;
        var bareRealTime = BareDecoders.TakingTurns(format, files, 1, DecodeAhead.BurstFrames, seconds) * 100;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"One play ({format}): steady {total:0.00}% of a core over {elapsed:0} s (audio {mixer:0.00}%, main {main:0.00}%, reader {reader:0.00}%, stream worker {worker:0.00}%, other {total - mixer - main - reader - worker:0.00}%); ") +
            string.Create(CultureInfo.InvariantCulture,
            $"start-up {startUp * 100:0.0}% over the first {StartUp.TotalSeconds:0} s; resident {resident} MiB; one bare decoder {bareRealTime:0.00}% in real time in {DecodeAhead.BurstFrames}-frame bursts, {bareHot:0.00}% hot"));

        // The same stream decoded by ffmpeg, as a reference player would, to nowhere.
        var ffmpeg = new ProcessStartInfo("ffmpeg")
        {
            ArgumentList = { "-nostdin", "-loglevel", "error", "-i", server.Url, "-f", "null", "-" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            var reference = Measure(ffmpeg, seconds);
            var referenceTotal = reference.Used.Sum(t => t.Seconds) / reference.Elapsed * 100;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ffmpeg on the same stream ({format}): steady {referenceTotal:0.00}% of a core over {reference.Elapsed:0} s; resident {reference.Resident} MiB"));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            output.WriteLine("ffmpeg is not installed: no reference player measured.");
        }
    }

    /// <summary>Starts <paramref name="start"/>, then its start-up share of a core, each thread's CPU over <paramref name="seconds"/> once settled (the process's own thread first), and its resident size.</summary>
    private static (double StartUp, List<ThreadCpu.ThreadTime> Used, double Elapsed, long Resident) Measure(ProcessStartInfo start, double seconds)
    {
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Thread.Sleep(StartUp);
            var startUp = ThreadCpu.ProcessSeconds(process.Id) / StartUp.TotalSeconds;
            Thread.Sleep(Settle - StartUp);
            var before = ThreadCpu.ProcessThreads(process.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = ThreadCpu.ProcessThreads(process.Id);
            var elapsed = clock.Elapsed.TotalSeconds;
            var resident = ResidentMiB(process.Id);
            var used = after.Values.Select(t => t with { Seconds = t.Seconds - (before.TryGetValue(t.Id, out var b) ? b.Seconds : 0) })
                .OrderBy(t => t.Id != process.Id).ToList();
            return (startUp, used, elapsed, resident);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    private static long ResidentMiB(int pid) =>
        File.ReadLines("/proc/" + pid + "/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).FirstOrDefault();
}
