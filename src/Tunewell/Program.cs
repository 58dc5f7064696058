using System.CommandLine;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Tunewell;

/// <summary>Entry point of the demo application and its command line.</summary>
public static class Program
{
    /// <summary>
    /// Runs the window or a verb. Ctrl+C asks for an orderly end (<see cref="QuitSignal"/>, which
    /// the verbs watch), and whatever still exists at the end is destroyed with its notifications,
    /// so files are saved and closed however the run ends.
    /// </summary>
    public static int Main(string[] args)
    {
        QuitSignal.Install();

        // The engine's library writes no log anywhere unasked; this application shows it on the console.
        Log.ConsoleEnabled = true;
        var exit = Cli.CommandLine.Run(args, new InvocationConfiguration { ProcessTerminationTimeout = null });
        Runtime.Shutdown();
        return exit;
    }
}
