using System.CommandLine;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Demo;

namespace Tunewell.Cli;

/// <summary>
/// The "test-all" verb: plays every station of a list in turn through <see cref="TestAllStations"/>,
/// silently, with a progress line on the error stream; prints the test's log lines (ending with
/// "+++ Verification ended: E/N +++") and writes its report. Exit code 0 when every station
/// played, else 1.
/// </summary>
public static class TestAllCommand
{
    /// <summary>The report file when none is named: in the working folder.</summary>
    public const string DefaultReport = "test-all-report.txt";

    public static Command Create()
    {
        var list = new Argument<string>("list") { Description = "A station list: a file path, or a file://, http:// or https:// address" };
        var report = new Option<string?>("--report") { Description = "File for the lines about failed stations (default: " + DefaultReport + ")" };
        var command = new Command("test-all", "Play every station of a list for two seconds and report the ones that fail") { list, report };
        command.SetAction(result => Run(
            result.GetRequiredValue(list),
            result.GetValue(report) ?? DefaultReport,
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(string list, string reportFile, TextWriter output, TextWriter error)
    {
        var reportPath = Path.GetFullPath(reportFile);
        var folder = Path.GetDirectoryName(reportPath);
        if (folder == null || !Directory.Exists(folder))
        {
            error.WriteLine("test-all: the report's folder does not exist: " + folder);
            return 1;
        }

        var provider = ListCommand.Load("test-all", list, null, error);
        if (provider == null)
        {
            return 1;
        }

        var manager = new GameObject("tunewell test-all manager").AddComponent<RadioManager>();
        manager.LoadOnStart = false;
        manager.Providers = [provider];
        var radio = new GameObject("tunewell test-all player");
        radio.AddComponent<AudioSource>();
        var player = radio.AddComponent<RadioPlayer>();

        // Wired before it is enabled: it subscribes to both when enabled.
        var holder = new GameObject("tunewell test-all");
        holder.SetActive(false);
        var test = holder.AddComponent<TestAllStations>();
        test.Manager = manager;
        test.Player = player;
        test.ErrorFilePath = reportPath;
        holder.SetActive(true);

        var consoleWas = Log.ConsoleEnabled;
        var lines = new TestLines(test, output);
        Log.ConsoleEnabled = false;
        Log.AddSink(lines);
        var progress = new ProgressLine(error);
        lines.beforeLine = progress.Clear;
        HeadlessEngine.StartAudio();
        try
        {
            manager.Load();
            HeadlessEngine.RunUntil(() =>
            {
                progress.Show(test.Total == 0
                    ? "Waiting for the stations..."
                    : "Station " + test.Verified + " of " + test.Total + ": " + (player.Station?.Name ?? string.Empty) + "  errors: " + test.ErrorCount);
                return test.isFinished;
            });
        }
        finally
        {
            progress.Clear();
            GameObject.Destroy(holder);
            Runtime.Step(0f);
            Log.RemoveSink(lines);
            Log.ConsoleEnabled = consoleWas;
            GameObject.Destroy(radio);
            GameObject.Destroy(manager.gameObject);
            GameObject.Destroy(provider.gameObject);
        }

        if (test.ReportLines.Count > 0)
        {
            output.WriteLine("Report: " + reportPath);
        }

        return test.ErrorCount == 0 ? 0 : 1;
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
