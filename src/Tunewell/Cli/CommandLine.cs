using System.CommandLine;

namespace Tunewell.Cli;

/// <summary>
/// The command line of the one executable: no verb opens the demo window, the verbs run headless.
/// </summary>
public static class CommandLine
{
    public static RootCommand Create()
    {
        var root = new RootCommand("Tunewell: internet radio for games and apps. Without a verb the demo window opens.");
        root.Subcommands.Add(ServeCommand.Create());
        return root;
    }
}
