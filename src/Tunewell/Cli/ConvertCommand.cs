using System.CommandLine;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Util;

namespace Tunewell.Cli;

/// <summary>
/// The "convert" verb: reads a station list as "list" does and writes its stations as a text
/// list, M3U, PLS or XSPF file, chosen by the output file's extension. Exit code 1 for an
/// unknown extension, a list that cannot be read or a file that cannot be written.
/// </summary>
public static class ConvertCommand
{
    private static readonly string[] Extensions = [".txt", ".m3u", ".pls", ".xspf"];

    /// <summary>Builds the command; its action runs the engine on the caller's thread.</summary>
    public static Command Create()
    {
        var input = new Argument<string>("in") { Description = "A station list: a file path, or a file://, http:// or https:// address" };
        var output = new Argument<string>("out") { Description = "The file to write: .txt (text list), .m3u, .pls or .xspf" };
        var command = new Command("convert", "Write the stations of a station list in another format") { input, output };
        command.SetAction(result => Run(
            result.GetRequiredValue(input),
            result.GetRequiredValue(output),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(string input, string file, TextWriter output, TextWriter error)
    {
        var extension = Path.GetExtension(file).ToLowerInvariant();
        if (!Extensions.Contains(extension))
        {
            error.WriteLine("convert: unknown output format '" + Path.GetExtension(file) + "': use " + string.Join(", ", Extensions));
            return 1;
        }

        var provider = ListCommand.Load("convert", input, null, error);
        if (provider == null)
        {
            return 1;
        }

        using var log = new MemoryLogSink();
        var stations = provider.Stations;
        switch (extension)
        {
            case ".txt":
                provider.Save(file);
                break;
            case ".m3u":
                Helper.SaveAsM3U(file, stations);
                break;
            case ".pls":
                Helper.SaveAsPLS(file, stations);
                break;
            default:
                Helper.SaveAsXSPF(file, stations);
                break;
        }

        GameObject.Destroy(provider.gameObject);
        if (log.Texts(LogLevel.Error).Count > 0)
        {
            error.WriteLine("convert: could not write '" + file + "'");
            return 1;
        }

        output.WriteLine("Wrote " + stations.Count + (stations.Count == 1 ? " station" : " stations") + " to " + file);
        return 0;
    }
}
