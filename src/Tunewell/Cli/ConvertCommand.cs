using System.CommandLine;
using System.Text;
using Vantora.Engine.Core;
using Vantora.Radio.Provider.Lists;

namespace Tunewell.Cli;

/// <summary>
/// The "convert" verb: reads a station list as "list" does and writes its stations as a text
/// list, M3U, PLS or XSPF file, chosen by the output file's extension. Exit code 1 for an
/// unknown extension, a list that cannot be read or a file that cannot be written.
/// </summary>
public static class ConvertCommand
{
    private static readonly string[] Extensions = [".txt", ".m3u", ".pls", ".xspf"];

    // List files are UTF-8 without a byte-order mark, as the library's own writers make them.
    private static readonly UTF8Encoding Utf8NoBom = new(false);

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
            error.WriteLine(ex.Message);
            error.WriteLine("convert: could not write '" + file + "'");
            return 1;
        }

        var written = extension is ".m3u" or ".pls" ? stations.Count(ListWriting.HasAddress) : stations.Count;
        var leftOut = stations.Count - written;
        output.WriteLine("Wrote " + written + (written == 1 ? " station" : " stations") + " to " + file
            + (leftOut == 0 ? string.Empty : " (" + leftOut + " without an address left out: a playlist entry needs one)"));
        return 0;
    }
}
