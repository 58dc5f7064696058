using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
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
/// "Station: " and the station. Exit code 0 when audio played until it was stopped (--seconds or
/// Ctrl+C); otherwise the reason goes to the error stream as one sentence and the code tells the
/// failure's kind (<see cref="ExitCode"/>). On a terminal one status line shows the time, the song
/// and the state while playing.
/// </summary>
public static class PlayCommand
{
    /// <summary>Wall-clock seconds beyond --seconds that a run may take before it is stopped (connecting, buffering).</summary>
    public const int START_GRACE_SECONDS = 30;

    /// <summary>Builds the command; its action runs the engine on the caller's thread.</summary>
    public static Command Create()
    {
        var url = new Argument<string>("url") { Description = "Stream address (http:// or https://; a .pls/.m3u link is followed), or radio-browser:<id> for a station of the open directory" };
        var format = new Option<string?>("--format")
        {
            Description = "Audio format the station is listed with (default: taken from the stream)",
        }.AcceptOnlyFromAmong("mp3", "ogg", "opus", "flac", "ogg_flac", "aac");
        var seconds = SecondsOption.Create("Seconds of audio to play, then stop (default: until the stream ends or Ctrl+C)");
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
        RadioStation station;
        if (DirectoryStationArgument.Names(url))
        {
            var found = DirectoryStationArgument.Resolve("play", url, error, cancel, out var refused);
            if (found == null)
            {
                return refused;
            }

            station = found;
            url = found.Url ?? url;
        }
        else if (!url.Contains("://", StringComparison.Ordinal))
        {
            return Verdict.Fail(error, "play", ExitCode.USAGE, File.Exists(url)
                ? "'" + url + "' is a file on this machine; serve it as a station with 'tunewell serve " + url + "' and play the address it prints"
                : "'" + url + "' is not a stream address; give one that starts with http:// or https://");
        }
        else
        {
            station = new RadioStation { Url = url, Format = format };
        }

        var gameObject = new GameObject("tunewell play");
        gameObject.AddComponent<AudioSource>();
        var player = gameObject.AddComponent<RadioPlayer>();
        player.StartAfterSeconds = Tunewell.QuickStart.StartAfterSeconds;
        player.Station = station;
        player.LegacyMode = legacy;

        var playbackStarted = false;
        var audioStarted = false;
        var failed = false;
        var ended = false;
        var stopRequested = false;
        var progress = new ProgressLine(error);
        void print(string line)
        {
            // Names, titles and error texts come from the server: none may move the cursor or forge a line.
            progress.Clear();
            output.WriteLine(SafeText.Clean(AddressMask.Mask(line)));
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
            if (AudioSystem.device != null && AudioSystem.output is NullAudioOutput)
            {
                // Said once audio plays, not before: a station that fails has nothing to be heard anyway.
                error.WriteLine("play: no sound device could be opened, so the station plays silently (--wav still records it).");
            }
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
        WavTap? tap = null;
        try
        {
            if (wavPath != null)
            {
                try
                {
                    tap = AudioSystem.AttachTap(wavPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return Verdict.Fail(error, "play", ExitCode.CANNOT_WRITE, "cannot write the WAV file '" + wavPath + "': " + e.Message + " Choose another file for --wav");
                }
            }

            player.Play();
            if (playbackStarted)
            {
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

        // A WAV file that stopped early is the failure to report, even when the station played on.
        var exit = tap?.failure != null ? ExitCode.CANNOT_WRITE
            : Outcome(audioStarted, failed, stopRequested, cancel.IsCancellationRequested, player.ErrorKind);
        if (tap?.failure is { } tapFailure)
        {
            Verdict.Fail(error, "play", exit, tapFailure);
        }
        else if (exit != ExitCode.OK)
        {
            Verdict.Fail(error, "play", exit, Reason(station, url, exit, player.ErrorReason, seconds));
        }

        print("Station: " + station);
        return exit;
    }

    /// <summary>The exit code of a run: what happened to the audio, and the kind of the player's failure.</summary>
    internal static int Outcome(bool audioStarted, bool failed, bool stopRequested, bool interrupted, PlayerFailure kind)
    {
        if (audioStarted && !failed && stopRequested)
        {
            return ExitCode.OK;
        }

        if (!audioStarted && interrupted)
        {
            return ExitCode.INTERRUPTED;
        }

        if (audioStarted || !failed)
        {
            return ExitCode.STREAM_ENDED;
        }

        return kind switch
        {
            PlayerFailure.Refused => ExitCode.USAGE,
            PlayerFailure.Unreachable => ExitCode.UNREACHABLE,
            PlayerFailure.NotAudio => ExitCode.NOT_AUDIO,
            _ => ExitCode.STREAM_ENDED,
        };
    }

    /// <summary>Why a run failed, as one sentence that names the station.</summary>
    private static string Reason(RadioStation station, string url, int exit, string? reason, double? seconds)
    {
        var name = string.IsNullOrWhiteSpace(station.Name) ? url : station.Name;
        if (exit == ExitCode.INTERRUPTED)
        {
            return "Interrupted while connecting to \"" + name + "\"; nothing was played.";
        }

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
