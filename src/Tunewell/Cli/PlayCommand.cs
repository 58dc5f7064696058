using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using static Tunewell.Cli.HeadlessEngine;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Tunewell.Cli;

/// <summary>
/// The "play" verb: plays a stream through a <see cref="RadioPlayer"/> headless and prints each
/// player event as one line starting with the event's name (not the per-frame updates), then
/// "Station: " and the station. Exit code 0 when audio played and no error was reported; on 1 the
/// reason goes to the error stream as one sentence. On a terminal one status line shows the time,
/// the song and the state while playing.
/// </summary>
public static class PlayCommand
{
    /// <summary>Wall-clock seconds beyond --seconds that a run may take before it is stopped (connecting, buffering).</summary>
    public const int START_GRACE_SECONDS = 30;

    /// <summary>Builds the command; its action runs the engine on the caller's thread.</summary>
    public static Command Create()
    {
        var url = new Argument<string>("url") { Description = "Stream address (http://, https://, or another form for the plain reader), or radio-browser:<id> for a station of the open directory" };
        var format = new Option<string?>("--format")
        {
            Description = "Audio format the station is listed with (default: taken from the stream)",
        }.AcceptOnlyFromAmong("mp3", "ogg");
        var seconds = new Option<double?>("--seconds") { Description = "Seconds of audio to play, then stop (default: until the stream ends or Ctrl+C)" };
        var wav = new Option<string?>("--wav") { Description = "Write what the speaker receives into this WAV file" };
        var legacy = new Option<bool>("--legacy") { Description = "Plain download without song titles" };
        var command = new Command("play", "Play a radio stream and print the player's events") { url, format, seconds, wav, legacy };
        command.SetAction((result, cancel) => Task.FromResult(RunUntilQuit(cancel, stop => Run(
            result.GetRequiredValue(url),
            result.GetValue(format) is { } listed ? Helper.AudioFormatFromString(listed) : AudioFormat.MP3,
            result.GetValue(seconds),
            result.GetValue(wav),
            result.GetValue(legacy),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error,
            stop))));
        return command;
    }

    private static int Run(string url, AudioFormat format, double? seconds, string? wavPath, bool legacy,
        TextWriter output, TextWriter error, CancellationToken cancel)
    {
        var station = DirectoryStationArgument.Names(url)
            ? DirectoryStationArgument.Resolve("play", url, error, cancel)
            : new RadioStation { Url = url, Format = format };
        if (station == null)
        {
            return 1;
        }

        var gameObject = new GameObject("tunewell play");
        gameObject.AddComponent<AudioSource>();
        var player = gameObject.AddComponent<RadioPlayer>();
        player.Station = station;
        player.LegacyMode = legacy;

        var playbackStarted = false;
        var audioStarted = false;
        var failed = false;
        var ended = false;
        var progress = new ProgressLine(error);
        void print(string line)
        {
            // Names, titles and error texts come from the server: none may move the cursor or forge a line.
            progress.Clear();
            output.WriteLine(SafeText.Clean(line));
        }

        player.OnPlaybackStart += s =>
        {
            playbackStarted = true;
            print("OnPlaybackStart");
        };
        player.OnBufferingStart += s => print("OnBufferingStart");
        player.OnBufferingEnd += s => print("OnBufferingEnd");
        player.OnAudioStart += s =>
        {
            audioStarted = true;
            print("OnAudioStart");
        };
        player.OnNextRecordChange += (s, r, d) =>
            print("OnNextRecordChange " + Song(r) + " in " + d.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        player.OnRecordChange += (s, r) => print("OnRecordChange " + Song(r));
        player.OnErrorInfo += (s, info) =>
        {
            failed = true;
            print("OnErrorInfo " + info.ReplaceLineEndings("\\n"));
        };
        player.OnAudioEnd += s => print("OnAudioEnd");
        player.OnPlaybackEnd += s =>
        {
            ended = true;
            print("OnPlaybackEnd");
        };

        HeadlessEngine.StartAudio();
        var tap = wavPath == null ? null : AudioSystem.AttachTap(wavPath);
        try
        {
            player.Play();
            if (playbackStarted)
            {
                var stopRequested = false;
                var clock = Stopwatch.StartNew();
                HeadlessEngine.RunUntil(() =>
                {
                    var enough = cancel.IsCancellationRequested ||
                                 (seconds is { } s && (player.PlayTime >= s || clock.Elapsed.TotalSeconds > s + START_GRACE_SECONDS));
                    if (enough && !stopRequested)
                    {
                        stopRequested = true;
                        player.Stop();
                    }

                    if (!audioStarted && !ended)
                    {
                        progress.Show(player.isPlayback
                            ? "Buffering " + player.BufferProgress.ToString("0%", CultureInfo.InvariantCulture)
                            : "Connecting to " + url + " (" + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s)");
                    }
                    else if (!ended && progress.IsTerminal)
                    {
                        progress.Show(Status(player));
                    }

                    return ended;
                });
            }
        }
        finally
        {
            progress.Clear();
            if (tap != null)
            {
                AudioSystem.DetachTap(tap);
            }

            GameObject.Destroy(gameObject);
        }

        var exit = audioStarted && !failed ? 0 : 1;
        if (exit == 1)
        {
            error.WriteLine("play: " + SafeText.Clean(Reason(station, url, player.ErrorReason, seconds)));
        }

        print("Station: " + station);
        return exit;
    }

    /// <summary>Why a run failed, as one sentence that names the station.</summary>
    private static string Reason(RadioStation station, string url, string? reason, double? seconds)
    {
        var name = string.IsNullOrWhiteSpace(station.Name) ? url : station.Name;
        return "Could not play \"" + name + "\": " + (string.IsNullOrWhiteSpace(reason)
            ? "no audio arrived within " + ((seconds ?? 0) + START_GRACE_SECONDS) + " s. Please try again later or choose another station."
            : reason);
    }

    /// <summary>The status line while playing: time heard, the song and the state.</summary>
    private static string Status(RadioPlayer player) =>
        Helper.FormatSecondsToHourMinSec(player.PlayTime) + "  " + (player.RecordInfo.StreamTitle is { Length: > 0 } song ? song : "(no title)") +
        "  [" + (player.isReconnecting ? "reconnecting" : player.isBuffering ? "buffering" : "playing") + "]";

    private static string Song(RecordInfo record) =>
        string.IsNullOrEmpty(record.Artist) ? record.Title : record.Artist + " - " + record.Title;
}
