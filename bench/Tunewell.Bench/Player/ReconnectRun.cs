/*
 * Plays one station per drop from its own local server, stepping frames until the log shows a
 * rejoin and playback has passed four seconds. The times come from a log sink that stamps each
 * line as it is written, so the measurement depends on the wording of two log messages. The gap
 * comes from the player itself: a subclass inspects each audio callback, and an event handler
 * counts the pauses to buffer. The totals over every drop go into one output line.
 */
using System.Diagnostics;
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using static Tunewell.Bench.Player.PlayerLoadRun;

namespace Tunewell.Bench.Player;

/// <summary>
/// Drops while playing, against a live-like local station that bursts what it sent before: the
/// time from the drop to audio from the new connection, and the gap heard (silent callbacks and
/// pauses to buffer after the audio began). A plain measured run: call <see cref="Run"/>.
/// </summary>
public static class ReconnectRun
{
    public static void Run(TextWriter output, int drops)
    {
        Log.ConsoleEnabled = false;
        NewWorld();
        var sink = new TimedLog();
        Log.AddSink(sink);
        var rejoin = new List<double>();
        var silent = 0;
        var pauses = 0;
        var overlapped = 0;
        try
        {
            for (var i = 0; i < drops; i++)
            {
                using var server = StationServer.Start(new StationOptions
                {
                    Files = [Fixtures.Path("sine440-44k-128.mp3")],
                    Live = true,
                    DropAfterBytes = 100 * 1024,
                    DropWithReset = i % 2 == 1,
                    FaultyConnections = 1
                });
                var gameObject = new GameObject("reconnect " + i);
                gameObject.AddComponent<AudioSource>();
                var player = gameObject.AddComponent<GapProbePlayer>();
                player.Station = new RadioStation("Reconnect", server.Url, AudioFormat.MP3);
                var buffering = 0;
                player.OnBufferingStart += s => buffering++;
                // Lines of the round before must go, since Find returns the first match and would
                // pair this round with an old drop.
                sink.Clear();
                player.Play();
                // A timeout is not checked here: a round without both log lines adds no time and
                // lowers the overlap count printed at the end.
                StepUntil(() => sink.Find("Stream rejoined") != null && player.PlayTime > 4f, 20);
                var dropped = sink.Find("Reconnecting to ");
                var joined = sink.Find("Stream rejoined");
                if (dropped is { } d && joined is { } j)
                {
                    rejoin.Add((j - d) * 1000);
                    overlapped++;
                }

                silent += player.SilentAfterSound;
                // The first buffering comes before any audio and is no gap, so three events count
                // as two pauses.
                pauses += buffering - 1;
                player.Stop();
                StepFor(0.2);
                GameObject.Destroy(gameObject);
            }
        }
        finally
        {
            // The log is shared by the whole process, so the sink is taken off even when a round
            // throws.
            Log.RemoveSink(sink);
        }

        rejoin.Sort();
        output.WriteLine(Invariant($"Drop -> audio from the new connection: median {(rejoin.Count > 0 ? rejoin[rejoin.Count / 2] : double.NaN):0.0} ms, max {(rejoin.Count > 0 ? rejoin[^1] : double.NaN):0.0} ms; joined at the overlap {overlapped} of {drops}; gap heard: {silent} silent callbacks, {pauses} pauses to buffer"));
    }

    /// <summary>A player that counts the silent callbacks after the first one with sound.</summary>
    public sealed class GapProbePlayer : RadioPlayer
    {
        private bool sounded;

        public int SilentAfterSound { get; private set; }

        protected override void readPCMData(float[] data)
        {
            // The base call fills the block, so it has to come before the samples are inspected.
            base.readPCMData(data);
            var loud = Array.Exists(data, s => s != 0f);
            if (loud)
            {
                sounded = true;
            }
            else if (sounded && isPlayback)
            {
                // Silence before the first sound is start-up, and silence once isPlayback is false
                // is not counted either.
                SilentAfterSound++;
            }
        }
    }

    /// <summary>Log lines with the time they were written.</summary>
    private sealed class TimedLog : ILogSink
    {
        private readonly List<(double Seconds, string Text)> lines = [];

        public void Write(in LogEntry entry)
        {
            // Log lines can come from other threads while the main thread searches the list.
            lock (lines)
            {
                lines.Add((Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, entry.Text));
            }
        }

        public void Clear()
        {
            lock (lines)
            {
                lines.Clear();
            }
        }

        public double? Find(string start)
        {
            lock (lines)
            {
                // With no match the default tuple has 0 seconds, which becomes null.
                return lines.FirstOrDefault(l => l.Text.StartsWith(start, StringComparison.Ordinal)).Seconds is var s && s > 0 ? s : null;
            }
        }
    }
}
