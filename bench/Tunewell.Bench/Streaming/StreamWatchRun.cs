using System.Diagnostics;
using System.Globalization;
using Vantora.Radio.Streaming;

namespace Tunewell.Bench.Streaming;

/// <summary>
/// One engine-free stream of any station, pulled in real time as an audio callback would, with every
/// state change, title and run-dry block printed at its time: to see when and why a real server's
/// stream buffers again (`-- stream-watch URL [seconds]`).
/// </summary>
public static class StreamWatchRun
{
    private const int BLOCK_FRAMES = 1024;

    public static void Run(TextWriter output, string url, double seconds)
    {
        var clock = Stopwatch.StartNew();
        string At() => clock.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";
        using var stream = RadioStream.Open(url, new RadioStreamOptions { StartAfterSeconds = 1 });
        stream.StateChanged += (_, _) => output.WriteLine($"{At()}: {stream.State}{(stream.Error is { } e ? " (" + e + ")" : "")}, {stream.FramesRead / (double)Math.Max(1, stream.SampleRate):0.00} s heard");
        stream.TitleChanged += (_, _) => output.WriteLine($"{At()}: title {stream.CurrentTitle}");
        var block = new float[BLOCK_FRAMES * 2];
        long dry = 0;
        var wasDry = false;
        for (long round = 1; clock.Elapsed.TotalSeconds < seconds; round++)
        {
            var before = stream.FramesRead;
            var playing = stream.State == RadioStreamState.Playing;
            stream.Read(block.AsSpan(0, BLOCK_FRAMES * Math.Max(1, stream.Channels)));
            var isDry = playing && stream.FramesRead - before < BLOCK_FRAMES;
            if (isDry && !wasDry)
            {
                output.WriteLine($"{At()}: ran dry while playing");
            }

            dry += isDry ? 1 : 0;
            wasDry = isDry;
            var rate = stream.SampleRate > 0 ? stream.SampleRate : 44100;
            var due = TimeSpan.FromSeconds(round * (double)BLOCK_FRAMES / rate) - clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                Thread.Sleep(due);
            }
        }

        output.WriteLine($"{At()}: {stream.State}, {stream.FramesRead / (double)Math.Max(1, stream.SampleRate):0.00} s heard, {dry} blocks run dry while playing");
    }
}
