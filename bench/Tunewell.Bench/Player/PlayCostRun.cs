/*
 * Samples two child processes from outside through /proc and prints a line per run, then the
 * medians and the bare decoders' cost. For each format, Run starts a station server and hands two
 * start infos to Measure on separate tasks, so that both children play during the same stretch of
 * time. Measure returns a Cost, which Line formats and Median condenses. The bare decoders run
 * only once both children are done, so they do not compete for the CPU with what is being
 * measured.
 */
using System.Diagnostics;
using System.Globalization;
using Tunewell.Station;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Playing;

namespace Tunewell.Bench.Player;

/// <summary>
/// What one `tunewell play` costs, in its own process as a user runs it, against the local station
/// server in this one (so the server's CPU is not counted), beside ffmpeg decoding the same stream
/// to nowhere at the same time: the time to the first audio (play's "OnAudioStart", ffmpeg's first
/// decoded bytes), the CPU over the first 5 s, then the steady CPU thread by thread and the resident
/// size. Repeated, with the medians last. Linux (/proc).
/// </summary>
public static class PlayCostRun
{
    /// <summary>
    /// Counted from the process start. The printed labels say "first 5 s" literally, so they must
    /// change with this value.
    /// </summary>
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Also counted from the process start, not from the end of StartUp: Measure sleeps the
    /// difference, so this must not be the shorter of the two.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);

    /// <summary>The `tunewell` assembly to run (`--tunewell PATH`, for example a ReadyToRun publish); the one built beside the bench by default.</summary>
    public static string Tunewell { get; set; } = Path.Combine(AppContext.BaseDirectory, "tunewell.dll");

    /// <summary>
    /// Needs at least one repetition, since Median fails on an empty list. Each repetition takes
    /// about 10 s plus the given seconds.
    /// </summary>
    public static void Run(TextWriter output, IReadOnlyList<AudioFormat> formats, double seconds, int repetitions)
    {
        if (!ThreadCpu.IsAvailable)
        {
            output.WriteLine("play-cost reads /proc: run it on Linux.");
            return;
        }

        output.WriteLine("tunewell: " + Tunewell + Settings());
        foreach (var format in formats)
        {
            var files = Fixtures.Songs(format);
            using var server = StationServer.Start(new StationOptions { Files = [.. files.Select(Fixtures.Path)] });
            var plays = new List<Cost>();
            var references = new List<Cost>();
            for (var i = 0; i < repetitions; i++)
            {
                var play = Task.Run(() => Measure(PlayStart(server.Url, format, seconds), "OnAudioStart", seconds));
                var ffmpeg = Task.Run(() => Measure(FfmpegStart(server.Url), null, seconds));
                plays.Add(play.Result);
                output.WriteLine(Line($"{format} play #{i + 1}", plays[^1]));
                try
                {
                    // Result wraps a failed start in an AggregateException, hence the filter on
                    // its inner exception. Without ffmpeg the list stays empty and the comparison
                    // below is skipped.
                    references.Add(ffmpeg.Result);
                    output.WriteLine(Line($"{format} ffmpeg #{i + 1}", references[^1]));
                }
                catch (AggregateException e) when (e.InnerException is System.ComponentModel.Win32Exception)
                {
                    output.WriteLine("ffmpeg is not installed: no reference player measured.");
                }
            }

            var playMedian = Median(plays);
            output.WriteLine(Line($"{format} play, median of {repetitions}", playMedian));
            if (references.Count > 0)
            {
                var reference = Median(references);
                output.WriteLine(Line($"{format} ffmpeg, median of {repetitions}", reference) + string.Create(CultureInfo.InvariantCulture,
                    $"; play / ffmpeg: steady {playMedian.Steady / reference.Steady:0.00}, first 5 s {playMedian.StartUp / reference.StartUp:0.00}"));
            }

            // CPU seconds per second of audio are already a share of one core: 0.004 prints as
            // 0.40%.
            var bareHot = BareDecoders.OneHot(format, files, 600) * 100;
            var bareRealTime = BareDecoders.TakingTurns(format, files, 1, StreamWorker.BURST_FRAMES, 10) * 100;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{format} one bare decoder: {bareRealTime:0.00}% in real time in {StreamWorker.BURST_FRAMES}-frame bursts, {bareHot:0.00}% hot"));
        }
    }

    /// <summary>
    /// The child processes inherit these variables, so the runtime settings that shape the figures
    /// are printed with them.
    /// </summary>
    private static string Settings() =>
        string.Concat(Environment.GetEnvironmentVariables().Keys.Cast<string>().Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).Order()
            .Select(k => " " + k + "=" + Environment.GetEnvironmentVariable(k)));

    /// <summary>
    /// Asks for 5 s more than Measure needs: for 60 s measured, 10 + 60 + 5 = 75, so play is still
    /// running when its last samples are read.
    /// </summary>
    private static ProcessStartInfo PlayStart(string url, AudioFormat format, double seconds) => new("dotnet")
    {
        ArgumentList =
        {
            Tunewell, "play", url, "--format", format.ToString().ToLowerInvariant(),
            "--seconds", (Settle + TimeSpan.FromSeconds(seconds + 5)).TotalSeconds.ToString(CultureInfo.InvariantCulture),
        },
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };

    // To a pipe that is read and dropped, so that its first decoded bytes tell its first audio.
    private static ProcessStartInfo FfmpegStart(string url) => new("ffmpeg")
    {
        ArgumentList = { "-nostdin", "-loglevel", "error", "-i", url, "-f", "s16le", "-" },
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };

    private static string Line(string what, Cost cost)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{what}: first audio {cost.FirstAudio:0.000} s; first 5 s {cost.StartUp * 100:0.0}% of a core; steady {cost.Steady * 100:0.00}%");
        if (cost.Audio is { } audio)
        {
            // "Other" is what remains of the steady share after the three named groups.
            text += string.Create(CultureInfo.InvariantCulture,
                $" (audio {audio * 100:0.00}%, main {cost.Main * 100:0.00}%, reader {cost.Reader * 100:0.00}%, other {(cost.Steady - audio - cost.Main - cost.Reader) * 100:0.00}%)");
        }

        return text + "; resident " + cost.Resident + " MiB";
    }

    private static Cost Median(List<Cost> costs)
    {
        // Takes the upper middle for an even count (the third of four), and each figure on its
        // own, so the result may mix several runs. NaN sorts first: NaN, 0.4 and 0.5 give 0.4.
        double Of(Func<Cost, double> value) => costs.Select(value).Order().ElementAt(costs.Count / 2);
        return new Cost(Of(c => c.FirstAudio), Of(c => c.StartUp), Of(c => c.Steady), costs[0].Audio is null ? null : Of(c => c.Audio!.Value),
            Of(c => c.Main), Of(c => c.Reader), (long)Of(c => c.Resident));
    }

    /// <summary>
    /// Starts <paramref name="start"/>, times its first audio (the line <paramref name="audioLine"/> on its
    /// output, else its first output byte), its start-up share of a core, each thread's CPU over
    /// <paramref name="seconds"/> once settled, and its resident size.
    /// </summary>
    private static Cost Measure(ProcessStartInfo start, string? audioLine, double seconds)
    {
        // Started before the process, so the first audio includes the time the runtime takes to
        // start.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var firstAudio = new TaskCompletionSource<double>();
        // The redirected pipes must be drained, or the child would block once one is full.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        if (audioLine != null)
        {
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.StartsWith(audioLine, StringComparison.Ordinal) == true)
                {
                    firstAudio.TrySetResult(clock.Elapsed.TotalSeconds);
                }
            };
            process.BeginOutputReadLine();
        }
        else
        {
            // The output here is raw samples, not lines, so it is read as bytes. Reading goes on
            // after the first block to keep ffmpeg from stalling, and ends when the process does.
            _ = Task.Run(() =>
            {
                var buffer = new byte[65536];
                var output = process.StandardOutput.BaseStream;
                if (output.Read(buffer) > 0)
                {
                    firstAudio.TrySetResult(clock.Elapsed.TotalSeconds);
                }

                while (output.Read(buffer) > 0)
                {
                }
            });
        }

        try
        {
            Thread.Sleep(StartUp);
            // Divides by the time really elapsed, as a sleep may overrun: 2 CPU seconds after 5 s
            // give 0.4.
            var startUp = ThreadCpu.ProcessSeconds(process.Id) / clock.Elapsed.TotalSeconds;
            Thread.Sleep(Settle - StartUp);
            var before = ThreadCpu.ProcessThreads(process.Id);
            var steady = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = ThreadCpu.ProcessThreads(process.Id);
            var elapsed = steady.Elapsed.TotalSeconds;
            var resident = ResidentMiB(process.Id);
            // A thread that started between the samples counts from zero; one that ended in
            // between is missing from the second sample and drops out.
            var used = after.Values.Select(t => t with { Seconds = t.Seconds - (before.TryGetValue(t.Id, out var b) ? b.Seconds : 0) }).ToList();
            double Share(Func<ThreadCpu.ThreadTime, bool> which) => used.Where(which).Sum(t => t.Seconds) / elapsed;
            // Completion is checked first, so a child without audio yields NaN instead of blocking
            // here. On Linux the main thread's id equals the process id. The "Radio stream" prefix
            // matches the decoding workers too, so the reader share includes them.
            return new Cost(firstAudio.Task.IsCompleted ? firstAudio.Task.Result : double.NaN, startUp, Share(_ => true),
                audioLine == null ? null : Share(t => t.Name.StartsWith("Audio", StringComparison.Ordinal)),
                Share(t => t.Id == process.Id), Share(t => t.Name.StartsWith("Stream reader", StringComparison.Ordinal) || t.Name.StartsWith("Radio stream", StringComparison.Ordinal)),
                resident);
        }
        finally
        {
            // Ffmpeg is given no time limit, so it has to be killed; the finally block does so
            // even when sampling throws.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    /// <summary>
    /// The second field of the VmRSS line is in KiB, and the division rounds down: 204800 gives
    /// 200. Without such a line the result is 0.
    /// </summary>
    private static long ResidentMiB(int pid) =>
        File.ReadLines("/proc/" + pid + "/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).FirstOrDefault();

    /// <summary>
    /// StartUp, Steady, Audio, Main and Reader are fractions of one core and can exceed 1 with
    /// several busy threads. Audio is null when no split by thread applies, as for ffmpeg.
    /// </summary>
    private readonly record struct Cost(double FirstAudio, double StartUp, double Steady, double? Audio, double Main, double Reader, long Resident);
}
