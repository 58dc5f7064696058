using System.Diagnostics;
using System.Globalization;
using Tunewell.Bench.Player;
using Vantora.Radio.Streaming.Decoding.Aac;

namespace Tunewell.Bench.Decoding;

/// <summary>
/// What our AAC decoder costs beside ffmpeg's decoding the same bytes: each fixture is repeated
/// into a stream of ten minutes by default (long enough for the 10 ms CPU clock and ffmpeg's start), decoded in memory in callback-sized blocks on one thread after
/// a warm-up, and run once through `ffmpeg -threads 1` to /dev/null. Prints the real-time factor of
/// each (seconds of audio per CPU second) and what ours allocates per second of audio; then the CPU
/// per stream of 64 and 256 decoders taking turns on one thread in real time, as a mixer's callback
/// would pull them (the decoders alone, without a player around them).
/// </summary>
internal static class AacDecodeRun
{
    private static readonly string[] Files = ["sine-44k-128", "song-48k-256", "song-ms-96", "clicks-tns-128", "song-8k-mono-32", "tones-5.1-192"];

    public static void Run(TextWriter output, double seconds)
    {
        output.WriteLine($"{"file",-18} {"ours ×RT",10} {"ffmpeg ×RT",11} {"ratio",6} {"bytes/s",8}");
        foreach (var name in Files)
        {
            var stream = Repeat(File.ReadAllBytes(Fixtures.Path(Path.Combine("aac", name + ".aac"))), seconds);
            Decode(stream);
            var (decoded, cpu, allocated) = Decode(stream);
            var ours = decoded / cpu;
            var theirs = FfmpegRealTime(stream, decoded);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-18} {ours,10:F0} {theirs,11:F0} {ours / theirs,6:F2} {allocated / decoded,8:F0}"));
        }

        var stations = Repeat(File.ReadAllBytes(Fixtures.Path(Path.Combine("aac", "sine-44k-128.aac"))), 120);
        foreach (var count in new[] { 64, 256 })
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count} streams of 44.1 kHz stereo 128 kbit/s taking turns: {TakingTurns(stations, count, 10) * 100:F3}% of a core per stream"));
        }
    }

    // CPU seconds per second of real time per stream, each decoder giving one 1024-frame block a round.
    private static double TakingTurns(byte[] stream, int count, double seconds)
    {
        var decoders = Enumerable.Range(0, count).Select(_ => new AacDecoder(new MemoryStream(stream, writable: false))).ToArray();
        var block = new float[1024 * 2];
        var round = TimeSpan.FromSeconds(1024 / 44100.0);
        var clock = Stopwatch.StartNew();
        var before = ThreadCpu.CurrentThreadSeconds();
        for (var r = 1; clock.Elapsed.TotalSeconds < seconds; r++)
        {
            foreach (var decoder in decoders)
            {
                decoder.Read(block);
            }

            var wait = round * r - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        var cpu = ThreadCpu.CurrentThreadSeconds() - before;
        var elapsed = clock.Elapsed.TotalSeconds;
        foreach (var decoder in decoders)
        {
            decoder.Dispose();
        }

        return cpu / elapsed / count;
    }

    // Seconds of audio decoded from the whole stream, and the CPU seconds and bytes allocated
    // doing it once the decoder was set up.
    private static (double Seconds, double Cpu, long Allocated) Decode(byte[] stream)
    {
        using var decoder = new AacDecoder(new MemoryStream(stream, writable: false));
        var block = new float[1024 * 2];
        var before = ThreadCpu.CurrentThreadSeconds();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        long samples = 0;
        int n;
        while ((n = decoder.Read(block)) > 0)
        {
            samples += n;
        }

        // Allocation first: reading the CPU time allocates.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (samples / (double)decoder.Channels / decoder.SampleRate, ThreadCpu.CurrentThreadSeconds() - before, allocated);
    }

    // The file back to back until it lasts at least the given seconds.
    private static byte[] Repeat(byte[] file, double seconds)
    {
        var copies = Math.Max(1, (int)Math.Ceiling(seconds / Decode(file).Seconds));
        var stream = new byte[file.Length * copies];
        for (var i = 0; i < copies; i++)
        {
            file.CopyTo(stream, i * file.Length);
        }

        return stream;
    }

    // ffmpeg's CPU seconds (user and system, as its -benchmark reports them) for the whole stream,
    // as seconds of audio per CPU second.
    private static double FfmpegRealTime(byte[] stream, double audioSeconds)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tunewell-aac-bench-{Environment.ProcessId}.aac");
        File.WriteAllBytes(path, stream);
        try
        {
            var start = new ProcessStartInfo("ffmpeg")
            {
                ArgumentList = { "-hide_banner", "-benchmark", "-threads", "1", "-i", path, "-f", "f32le", "-y", "/dev/null" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
            var report = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill();
                throw new TimeoutException("ffmpeg took over two minutes");
            }

            var text = errors + report.Result;
            var cpu = Field(text, "utime=") + Field(text, "stime=");
            return audioSeconds / cpu;
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static double Field(string text, string name)
    {
        var at = text.LastIndexOf(name, StringComparison.Ordinal) + name.Length;
        var end = text.IndexOf('s', at);
        return double.Parse(text[at..end], CultureInfo.InvariantCulture);
    }
}
