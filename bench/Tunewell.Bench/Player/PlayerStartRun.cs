using System.Diagnostics;
using Tunewell.Station;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Decoding.Mp3;
using static Tunewell.Bench.Player.PlayerLoadRun;

namespace Tunewell.Bench.Player;

/// <summary>
/// Starts against bodies that begin anywhere in a song, as a server's burst does: how many of
/// them play, the time from Play to OnAudioStart, and what finding the first confirmed frame in
/// the buffered head costs. A plain measured run: call <see cref="Run"/>.
/// </summary>
public static class PlayerStartRun
{
    public static void Run(TextWriter output, int connects)
    {
        var random = new Random(14);
        var song = File.ReadAllBytes(Fixtures.Path("song-a.mp3"));
        NewWorld();
        var played = 0;
        var times = new List<double>();
        var failures = new List<string>();
        for (var i = 0; i < connects; i++)
        {
            var offset = random.Next(0, song.Length - 4096);
            using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3"), Fixtures.Path("song-b.mp3")], StartOffset = offset });
            var station = new RadioStation("Start " + offset, server.Url, AudioFormat.MP3);
            var player = NewPlayer(station, out var events);
            var clock = Stopwatch.StartNew();
            player.Play();
            StepUntil(() => events.Contains("OnAudioStart") || events.Contains("OnPlaybackEnd"), 30);
            var started = events.Contains("OnAudioStart");
            times.Add(clock.Elapsed.TotalSeconds);

            // A start counts once the station's true format is known and audio keeps playing.
            StepUntil(() => player.PlayTime >= 0.3f || events.Contains("OnPlaybackEnd"), 10);
            if (started && player.isAudioPlaying && station.SampleRate == 44100)
            {
                played++;
            }
            else
            {
                failures.Add(offset + ": " + player.ErrorReason);
            }

            player.Stop();
            StepUntil(() => events.Contains("OnPlaybackEnd"), 10);
            Vantora.Engine.Core.GameObject.Destroy(player.gameObject);
        }

        times.Sort();
        output.WriteLine(Invariant($"Starts at random offsets into a song: {played} of {connects} play; Play -> OnAudioStart median {times[times.Count / 2]:0.000} s, max {times[^1]:0.000} s"));
        foreach (var failure in failures)
        {
            output.WriteLine("  did not play from offset " + failure);
        }

        var search = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var offset = random.Next(0, song.Length - Mp3Sync.SEARCH_LIMIT);
            var clock = Stopwatch.StartNew();
            var start = Mp3Sync.FindAudioStart(song.AsSpan(offset, Mp3Sync.SEARCH_LIMIT), out _);
            search.Add(clock.Elapsed.TotalMilliseconds);
            if (start < 0)
            {
                output.WriteLine("  no confirmed frame from offset " + offset);
            }
        }

        search.Sort();
        output.WriteLine(Invariant($"First confirmed frame in a 64 KiB head: median {search[search.Count / 2] * 1000:0.0} us, max {search[^1] * 1000:0.0} us over {search.Count} offsets"));
    }
}
