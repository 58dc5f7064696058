using System.CommandLine;
using System.Text;
using Vantora.Engine.Core;
using Vantora.Radio.Provider.Lists;

namespace Tunewell.Cli;

/// <summary>
/// The "convert" verb: reads a station list as "list" does and writes its stations as a text
/// list, M3U, PLS or XSPF file, chosen by the output file's extension. It never writes over the
/// list it reads. A failure ends with one sentence and its <see cref="ExitCode"/>.
/// </summary>
public static class ConvertCommand
{
    private static readonly string[] Extensions = [".txt", ".m3u", ".pls", ".xspf"];

    // List files are UTF-8 without a byte-order mark, as the library's own writers make them.
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Builds the command; its action runs the engine on the caller's thread.</summary>
    public static Command Create()
    {
        var input = new Argument<string>("in") { Description = "A station list: a file path, a file://, http:// or https:// address, or - for standard input" };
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
            return Verdict.Fail(error, "convert", ExitCode.USAGE, "unknown output format '" + Path.GetExtension(file) + "': use " + string.Join(", ", Extensions));
        }

        if (IsSameFile(input, file))
        {
            return Verdict.Fail(error, "convert", ExitCode.USAGE, "'" + file + "' is the list being read; write the converted list to another file");
        }

        var provider = ListCommand.Load("convert", input, null, error, out var exit, out _);
        if (provider == null)
        {
            return exit;
        }

        var stations = provider.Stations;
        var text = extension switch
        {
            ".txt" => TextList.Write(stations, provider.GetType().Name, DateTime.Now),
            ".m3u" => M3UList.Write(stations),
            ".pls" => PLSList.Write(stations),
            _ => XSPFList.Write(stations)
        };
        GameObject.Destroy(provider.gameObject);
        try
        {
            File.WriteAllText(file, text, Utf8NoBom);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return Verdict.Fail(error, "convert", ExitCode.CANNOT_WRITE, "cannot write '" + file + "': " + ex.Message);
        }

        var written = extension is ".m3u" or ".pls" ? stations.Count(ListWriting.HasAddress) : stations.Count;
        var leftOut = stations.Count - written;
        output.WriteLine("Wrote " + written + (written == 1 ? " station" : " stations") + " to " + file
            + (leftOut == 0 ? string.Empty : " (" + leftOut + " without an address left out: a playlist entry needs one)"));
        return ExitCode.OK;
    }

    /// <summary>Whether the list read (a path or a file:// address) is the file to write, links followed.</summary>
    private static bool IsSameFile(string input, string output)
    {
        var inputPath = input.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(input, UriKind.Absolute, out var uri)
            ? uri.LocalPath
            : input;
        return File.Exists(inputPath) && File.Exists(output) && RealPath(inputPath) == RealPath(output);
    }

    private static string RealPath(string path)
    {
        var info = new FileInfo(Path.GetFullPath(path));
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
    }
}
