using System.CommandLine;
using Tunewell.Cli;

namespace Tunewell.Tests.Cli;

/// <summary>Runs the executable's own command line in-process, with its two streams captured.</summary>
internal static class CliRun
{
    public static (int Exit, List<string> Lines, string Errors) Invoke(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = CommandLine.Run(args, new InvocationConfiguration { Output = output, Error = error });
        return (exit, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).ToList(), error.ToString());
    }

    /// <summary>The verdict of a verb: the last line on the error stream, which also carries the progress lines.</summary>
    public static string Verdict(string error) => error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
}
