using System.Diagnostics;
using System.Globalization;
using Tunewell.Bench.Player;
using Tunewell.Station;
using Tunewell.Station.Hls;
using Vantora.Radio.Streaming.Hls;

namespace Tunewell.Bench.Streaming;

/// <summary>
/// What HLS readers cost: a local HLS station of the 64 kbit/s AAC songs in one-second segments
/// (packed audio, then MPEG-TS), and that many readers playing it live for the given seconds.
/// Prints the process CPU per reader (the station serving them runs in the same process, so this
/// is an upper bound), bytes allocated per second of audio read (both sides likewise), and whether
/// every reader kept up (the fewest segments a reader took against the live point's advance).
/// </summary>
internal static class HlsReadRun
{
    public static void Run(TextWriter output, double seconds, int[] counts)
    {
        output.WriteLine($"{"segments",-10} {"readers",8} {"CPU %/reader",13} {"bytes/s audio",14} {"fewest",7} {"expected",9} {"failed",7}");
        foreach (var container in new[] { HlsContainer.PackedAudio, HlsContainer.TransportStream })
        {
            foreach (var count in counts)
            {
                Measure(output, container, count, seconds);
            }
        }
    }

    private static void Measure(TextWriter output, HlsContainer container, int count, double seconds)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("station/song-a-64.aac"), Fixtures.Path("station/song-b-64.aac")],
            Hls = new HlsStationOptions { SegmentSeconds = 1, WindowSegments = 5, Container = container },
        });
        var sinks = Enumerable.Range(0, count).Select(_ => new CountingSink()).ToArray();
        var readers = sinks.Select(sink => new HlsReader(new Uri(server.Url), sink)).ToArray();
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var runs = readers.Select(r => r.Start()).ToArray();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        foreach (var reader in readers)
        {
            reader.Dispose();
        }

        Task.WaitAll(runs, TimeSpan.FromSeconds(10));
        int failed = runs.Count(r => r.IsCompleted && r.Result is not null);
        // Three segments from the first playlist, then about one a second as the live point moves.
        long expected = 3 + (long)seconds - 2;
        double audioSeconds = sinks.Sum(s => s.Segments) * 1.0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(container == HlsContainer.TransportStream ? "MPEG-TS" : "packed"),-10} {count,8} {cpu / seconds / count * 100,13:F3} {allocated / Math.Max(1, audioSeconds),14:F0} {sinks.Min(s => s.Segments),7} {expected,9} {failed,7}"));
    }

    private sealed class CountingSink : IHlsAudioSink
    {
        private int segments;

        public int Segments => Volatile.Read(ref segments);

        public void WriteAudio(ReadOnlySpan<byte> audio)
        {
        }

        public void SegmentStarts(HlsSegmentStart segment) => Interlocked.Increment(ref segments);

        public void SongStarts(string title, long position)
        {
        }
    }
}
