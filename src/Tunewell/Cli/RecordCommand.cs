using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using static Tunewell.Cli.HeadlessEngine;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Tool;

namespace Tunewell.Cli;

/// <summary>
/// The "record" verb: plays a station (MP3, Ogg Vorbis, Opus, FLAC or AAC, as the stream says) headless through a <see cref="RadioPlayer"/> while a
/// <see cref="StreamSaver"/> writes one WAV file per song into a folder, named after the station,
/// the time the song began and the song (a station without song titles gives one file named after
/// the station and the start time), and prints each file it closes with its duration. Progress and the verdict go to the error stream. Exit code 0 when audio
/// played until it was stopped and at least one file was written; else the <see cref="ExitCode"/> of the failure
/// (a full disk stops the recording; the last line says so and names the file).
/// </summary>
public static class RecordCommand
{
    /// <summary>Builds the command; its action runs the engine on the caller's thread.</summary>
    public static Command Create()
    {
        var url = new Argument<string>("url") { Description = "Stream address (http:// or https://) of an MP3, Ogg Vorbis, Opus, FLAC or AAC station, or radio-browser:<id> for a station of the open directory" };
        var folder = new Argument<string>("folder") { Description = "Folder for the WAV files; made when missing" };
        var seconds = SecondsOption.Create("Seconds of audio to record, then stop (default: until the stream ends or Ctrl+C)");
        var command = new Command("record", "Record a radio stream into one WAV file per song") { url, folder, seconds };
        command.SetAction((result, cancel) => Task.FromResult(RunUntilQuit(cancel, stop => Run(
            result.GetRequiredValue(url),
            result.GetRequiredValue(folder),
            result.GetValue(seconds),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error,
            stop))));
        return command;
    }

    private static int Run(string url, string folder, double? seconds, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        if (!TryPrepareFolder(folder, out var outputPath, out var problem))
        {
            return Verdict.Fail(error, "record", ExitCode.CANNOT_WRITE, $"cannot write to '{folder}': {problem}");
        }

        var refused = ExitCode.OK;
        var station = DirectoryStationArgument.Names(url)
            ? DirectoryStationArgument.Resolve("record", url, error, cancel, out refused)
            : new RadioStation { Url = url, Format = AudioFormat.MP3 };
        if (station == null)
        {
            return refused;
        }

        var radio = new GameObject("tunewell record");
        radio.AddComponent<AudioSource>();
        var player = radio.AddComponent<RadioPlayer>();
        player.StartAfterSeconds = Tunewell.QuickStart.StartAfterSeconds;
        player.Station = station;
        StreamSaver recorder = null!;
        var recorderObject = new ObjectTemplate("tunewell recorder", gameObject =>
        {
            gameObject.AddComponent<AudioSource>();
            recorder = gameObject.AddComponent<StreamSaver>();
            recorder.Player = player;
            recorder.OutputPath = outputPath;

            // Radio repeats songs: with the time in the name a repeat does not replace the earlier file.
            recorder.AddTimestamp = true;
        }).Instantiate();

        var playbackStarted = false;
        var audioStarted = false;
        var failed = false;
        var ended = false;
        var stopRequested = false;
        var saved = 0;
        var progress = new ProgressLine(error);
        player.OnPlaybackStart += s => playbackStarted = true;
        player.OnBufferingProgressUpdate += (s, p) => progress.Show("Buffering " + p.ToString("0%", CultureInfo.InvariantCulture));
        player.OnAudioStart += s =>
        {
            audioStarted = true;
            progress.Clear();
            error.WriteLine(SafeText.Clean("Recording " + s.Name + " into " + outputPath));
        };
        player.OnErrorInfo += (s, info) => failed = true;
        player.OnPlaybackEnd += s => ended = true;
        recorder.OnFileClosed += (path, length) =>
        {
            saved++;
            output.WriteLine("Saved " + path + " (" + length.ToString("0.0", CultureInfo.InvariantCulture) + " s)");
        };

        HeadlessEngine.StartAudio();
        try
        {
            progress.Show("Connecting to " + station.Url);
            player.Play();
            if (playbackStarted)
            {
                var clock = Stopwatch.StartNew();
                HeadlessEngine.RunUntil(() =>
                {
                    var enough = cancel.IsCancellationRequested || recorder.failure != null ||
                                 (seconds is { } s && (player.PlayTime >= s || clock.Elapsed.TotalSeconds > s + PlayCommand.START_GRACE_SECONDS));
                    if (enough && !stopRequested)
                    {
                        stopRequested = true;
                        player.Stop();
                    }

                    return ended;
                });
            }
        }
        finally
        {
            progress.Clear();

            // The recorder goes first: disabling it closes a file that a late song change may have opened.
            GameObject.Destroy(recorderObject);
            GameObject.Destroy(radio);
        }

        if (recorder.failure != null)
        {
            return Verdict.Fail(error, "record", ExitCode.CANNOT_WRITE, "recording stopped early, " + saved.ToString(CultureInfo.InvariantCulture) +
                                                                        (saved == 1 ? " file" : " files") + " written. " + recorder.failure);
        }

        var exit = PlayCommand.Outcome(audioStarted, failed, stopRequested, cancel.IsCancellationRequested, player.ErrorKind);
        if (exit == ExitCode.INTERRUPTED)
        {
            return Verdict.Fail(error, "record", exit, "stopped before any audio came, so nothing was recorded.");
        }

        if (exit != ExitCode.OK)
        {
            return Verdict.Fail(error, "record", exit, "Could not record \"" + (string.IsNullOrWhiteSpace(player.Station.Name) ? url : player.Station.Name) + "\": " +
                                                       (player.ErrorReason ?? (audioStarted ? "the station ended the stream." : "no audio arrived in time; try again later or choose another station.")));
        }

        return saved > 0 ? ExitCode.OK : Verdict.Fail(error, "record", ExitCode.FAILED, "no file was written.");
    }

    /// <summary>Makes the folder and checks that a file can be written there; the output path ends with "/".</summary>
    private static bool TryPrepareFolder(string folder, out string outputPath, out string problem)
    {
        outputPath = string.Empty;
        problem = string.Empty;
        try
        {
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, ".tunewell-record-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            outputPath = BaseHelper.ValidatePath(full, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
