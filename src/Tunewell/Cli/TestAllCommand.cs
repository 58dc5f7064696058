using System.CommandLine;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using static Tunewell.Cli.HeadlessEngine;

namespace Tunewell.Cli;

/// <summary>
/// The "test-all" verb: plays every station of a list in turn through <see cref="TestAllStations"/>,
/// silently, with a progress line on the error stream; prints the test's log lines (ending with
/// "+++ Verification ended: E/N +++"), or with --json one <see cref="TestAllReport"/>, and writes its
/// report. Ctrl+C stops after the station being tried and still writes the report of what was
/// tried. Exit code 0 when every station played, 1 when one failed, else the <see cref="ExitCode"/>
/// of what kept the run from testing.
/// </summary>
public static class TestAllCommand
{
    /// <summary>The report file when none is named: in the working folder.</summary>
    public const string DefaultReport = "test-all-report.txt";

    public static Command Create()
    {
        var list = new Argument<string>("list") { Description = "A station list: a file path, a file://, http:// or https:// address, or - for standard input" };
        var report = new Option<string?>("--report") { Description = "File for the lines about failed stations (default: " + DefaultReport + ")" };
        var json = new Option<bool>("--json") { Description = "Print one JSON document instead of the test's lines" };
        var command = new Command("test-all", "Play every station of a list for two seconds and report the ones that fail") { list, report, json };
        command.SetAction((result, cancel) => Task.FromResult(RunUntilQuit(cancel, stop => Run(
            result.GetRequiredValue(list),
            result.GetValue(report) ?? DefaultReport,
            result.GetValue(json),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error,
            stop))));
        return command;
    }

    private static int Run(string list, string reportFile, bool json, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        var reportPath = Path.GetFullPath(reportFile);
        if (!WritableFile.Check(reportPath, out var problem))
        {
            var sentence = "cannot write the report '" + reportFile + "': " + problem;
            return Finish(json, output, Verdict.Fail(error, "test-all", ExitCode.CANNOT_WRITE, sentence), sentence, list);
        }

        var provider = ListCommand.Load("test-all", list, null, error, out var loadExit, out var loadFailure);
        if (provider == null)
        {
            return Finish(json, output, loadExit, loadFailure, list);
        }

        var manager = new GameObject("tunewell test-all manager").AddComponent<RadioManager>();
        manager.LoadOnStart = false;
        manager.Providers = [provider];
        var radio = new GameObject("tunewell test-all player");
        radio.AddComponent<AudioSource>();
        var player = radio.AddComponent<RadioPlayer>();
        player.StartAfterSeconds = Tunewell.QuickStart.StartAfterSeconds;
        var outcomes = new Outcomes(player);

        // Wired before it is enabled: it subscribes to both when enabled.
        var holder = new GameObject("tunewell test-all");
        holder.SetActive(false);
        var test = holder.AddComponent<TestAllStations>();
        test.Manager = manager;
        test.Player = player;
        test.ErrorFilePath = reportPath;
        holder.SetActive(true);

        var lines = new TestLines(test, json ? TextWriter.Null : output);
        Log.AddSink(lines);
        var progress = new ProgressLine(error);
        lines.beforeLine = progress.Clear;
        HeadlessEngine.StartAudio();
        // As listed: a station's name changes to what its server says once it plays.
        (string? Name, string? Url)[] stations = [];
        try
        {
            manager.Load();
            HeadlessEngine.RunUntil(() =>
            {
                if (stations.Length == 0 && test.Total > 0)
                {
                    stations = manager.Stations.Select(s => (s.Name, s.Url)).ToArray();
                }

                progress.Show(test.Total == 0
                    ? "Waiting for the stations..."
                    : "Station " + test.Verified + " of " + test.Total + ": " + (player.Station?.Name ?? string.Empty) + "  errors: " + test.ErrorCount);
                return test.isFinished || cancel.IsCancellationRequested;
            });
        }
        finally
        {
            progress.Clear();
            GameObject.Destroy(holder);
            Runtime.Step(0f);
            Log.RemoveSink(lines);
            GameObject.Destroy(radio);
            GameObject.Destroy(manager.gameObject);
            GameObject.Destroy(provider.gameObject);
        }

        var interrupted = !test.isFinished;
        var tested = Math.Min(test.Verified, stations.Length);
        if (interrupted)
        {
            NoteInterruption(reportPath, tested, stations.Length, error);
        }

        var reported = File.Exists(reportPath) && (test.ReportLines.Count > 0 || interrupted);
        if (reported && !json)
        {
            output.WriteLine("Report: " + reportPath);
        }

        var exit = interrupted ? ExitCode.INTERRUPTED : test.ErrorCount == 0 ? ExitCode.OK : ExitCode.FAILED;
        string? failure = null;
        if (interrupted)
        {
            failure = "interrupted after trying " + tested + " of " + stations.Length + " stations (" + test.ErrorCount + " failed).";
            Verdict.Fail(error, "test-all", exit, failure);
        }

        if (json)
        {
            JsonOutput.Write(output, new TestAllReport(list, stations.Length, tested, test.ErrorCount, interrupted, reported ? reportPath : null,
                stations.Take(tested).Select(outcomes.Of).ToList(), exit, Verdict.Sentence(failure)));
        }

        return exit;
    }

    /// <summary>Ends a run that tested nothing: with --json the document still comes, empty.</summary>
    private static int Finish(bool json, TextWriter output, int exit, string? failure, string list)
    {
        if (json)
        {
            JsonOutput.Write(output, new TestAllReport(list, 0, 0, 0, false, null, [], exit, Verdict.Sentence(failure)));
        }

        return exit;
    }

    /// <summary>Ends the report of a run cut short with what was not tried, so the file does not pass for a whole pass.</summary>
    private static void NoteInterruption(string reportPath, int tested, int total, TextWriter error)
    {
        try
        {
            File.AppendAllLines(reportPath, ["Interrupted: " + tested + " of " + total + " stations were tried; the others were not."]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Verdict.Fail(error, "test-all", ExitCode.CANNOT_WRITE, "cannot write the report '" + reportPath + "': " + e.Message);
        }
    }

    /// <summary>What each station did, by address, from the player's events.</summary>
    private sealed class Outcomes
    {
        private readonly HashSet<string> played = [];
        private readonly Dictionary<string, string> errors = [];

        public Outcomes(RadioPlayer player)
        {
            player.OnAudioStart += s => played.Add(s.Url ?? string.Empty);
            player.OnErrorInfo += (s, info) =>
            {
                var reason = player.ErrorReason ?? info[(info.LastIndexOf('\n') + 1)..];
                errors.TryAdd(s?.Url ?? string.Empty, SafeText.Clean(reason));
            };
        }

        public TestedStation Of((string? Name, string? Url) station)
        {
            var url = station.Url ?? string.Empty;
            return new TestedStation(station.Name, station.Url, played.Contains(url), errors.GetValueOrDefault(url));
        }
    }

    /// <summary>Prints the test's own log lines; server text in them is cleaned of control characters.</summary>
    private sealed class TestLines(TestAllStations test, TextWriter output) : ILogSink
    {
        public Action? beforeLine;

        public void Write(in LogEntry entry)
        {
            if (ReferenceEquals(entry.Context, test))
            {
                beforeLine?.Invoke();
                output.WriteLine(Printable(entry.Text));
            }
        }

        private static string Printable(string text) =>
            string.Concat(text.ReplaceLineEndings(" ").Select(c => char.IsControl(c) ? ' ' : c));
    }
}
