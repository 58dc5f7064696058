using System.Diagnostics;

namespace Vantora.Radio.Streaming.Tests.Support;

/// <summary>Pulls a stream as an audio callback would, and the fixtures the local station plays.</summary>
public static class StreamRig
{
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    public static IReadOnlyList<string> Files(params string[] names) => [.. names.Select(Fixture)];

    /// <summary>
    /// Reads blocks of <paramref name="frames"/> frames until <paramref name="done"/> holds, at real
    /// time when <paramref name="realTime"/> (else as fast as audio arrives); false after <paramref name="timeout"/>.
    /// </summary>
    public static bool ReadUntil(RadioStream stream, Func<bool> done, TimeSpan timeout, int frames = 1024, bool realTime = false, Action<float[]>? each = null)
    {
        var clock = Stopwatch.StartNew();
        var block = new float[frames * 2];
        long played = 0;
        while (!done())
        {
            if (clock.Elapsed > timeout)
            {
                return false;
            }

            var channels = Math.Max(1, stream.Channels);
            var rate = Math.Max(1, stream.SampleRate);
            var length = frames * channels;
            stream.Read(block.AsSpan(0, length));
            each?.Invoke(block[..length]);
            played += frames;
            var due = realTime && stream.SampleRate > 0 ? TimeSpan.FromSeconds((double)played / rate) - clock.Elapsed : TimeSpan.FromMilliseconds(2);
            if (due > TimeSpan.Zero)
            {
                Thread.Sleep(due);
            }
        }

        return true;
    }

    public static bool WaitFor(Func<bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > timeout)
            {
                return false;
            }

            Thread.Sleep(2);
        }

        return true;
    }
}
