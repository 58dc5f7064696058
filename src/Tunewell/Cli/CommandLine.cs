using System.CommandLine;
using Tunewell.Demo;
using Vantora.Engine.Platform;

namespace Tunewell.Cli;

/// <summary>
/// The command line of the one executable: no verb opens the demo window, the verbs run headless.
/// </summary>
public static class CommandLine
{
    // Shows the engine's log on the error stream during a verb, which otherwise prints only its events, results and verdict.
    private const string VERBOSE = "--verbose";

    public static RootCommand Create()
    {
        var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the first one" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window to this file and exit" };
        var after = new Option<float?>("--after") { Description = "Seconds to wait before the screenshot (default 1)" };
        var headless = new Option<bool>("--headless") { Description = "Run the --scene without a window, printing its log" };
        var seconds = SecondsOption.Create("Seconds a --headless scene runs (default 5)");
        var wav = new Option<string?>("--wav") { Description = "Also write what the speaker gets to this WAV file" };
        var verbose = new Option<bool>(VERBOSE) { Description = "Also print the engine's log lines (warnings, errors) on the error stream", Recursive = true };
        var root = new RootCommand("Tunewell: internet radio for games and apps. Without a verb the demo window opens.\n\n" + SceneCatalog.Describe())
        {
            scene, screenshot, after, wav, headless, seconds, verbose,
        };
        root.SetAction(result => result.GetValue(headless)
            ? HeadlessScene.Run(result.GetValue(scene), (float?)result.GetValue(seconds), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error)
            : DemoHost.Run(result.GetValue(scene), result.GetValue(screenshot), result.GetValue(after), result.GetValue(wav)));
        root.Subcommands.Add(PlayCommand.Create());
        root.Subcommands.Add(ListCommand.Create());
        root.Subcommands.Add(ConvertCommand.Create());
        root.Subcommands.Add(ProbeCommand.Create());
        root.Subcommands.Add(RecordCommand.Create());
        root.Subcommands.Add(ServeCommand.Create());
        root.Subcommands.Add(TestAllCommand.Create());
        root.Subcommands.Add(SearchCommand.Create());
        return root;
    }

    /// <summary>
    /// Parses and runs <paramref name="args"/>. A command line that does not parse ends with one
    /// line per mistake and <see cref="ExitCode.USAGE"/>; a verb runs without the engine log on the
    /// console (it says what went wrong itself, once) unless --verbose asks for it.
    /// </summary>
    public static int Run(string[] args, InvocationConfiguration configuration)
    {
        var parsed = Create().Parse(args);
        var command = parsed.CommandResult.Command;
        var name = command is RootCommand ? "tunewell" : command.Name;
        if (parsed.Errors.Count > 0)
        {
            var error = configuration.Error ?? Console.Error;
            var help = command is RootCommand ? "tunewell --help" : "tunewell " + command.Name + " --help";
            foreach (var message in parsed.Errors.Select(e => e.Message).Distinct())
            {
                Verdict.Fail(error, name, ExitCode.USAGE, message.TrimEnd('.') + " (see '" + help + "')");
            }

            return ExitCode.USAGE;
        }

        var consoleWas = Log.ConsoleEnabled;
        if (command is not RootCommand && !parsed.GetValue<bool>(VERBOSE))
        {
            Log.ConsoleEnabled = false;
        }

        try
        {
            return parsed.Invoke(configuration);
        }
        finally
        {
            Log.ConsoleEnabled = consoleWas;
        }
    }
}
