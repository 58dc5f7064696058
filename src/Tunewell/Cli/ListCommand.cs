using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Vantora.Radio.Provider.Lists;
using Vantora.Engine.Net;

namespace Tunewell.Cli;

/// <summary>
/// The "list" verb: reads a station list (text list, M3U or PLS; a file or an address) through a
/// station source with the engine running headless, and prints each station as a line of the
/// text list, then the count. Exit code 1 when the list cannot be read or yields no station.
/// </summary>
public static class ListCommand
{
    /// <summary>Wall-clock seconds a list, with the lists its lines name, may take to load.</summary>
    public const int LOAD_TIMEOUT_SECONDS = 20;

    /// <summary>What to check when a list gave no station.</summary>
    public const string CHECK_HINT = "Check that the file is a station list (text list, M3U or PLS; see --format) and that the lists it names can be reached.";

    /// <summary>Builds the command; its action runs the engine on the caller's thread.</summary>
    public static Command Create()
    {
        var source = new Argument<string>("path-or-url") { Description = "A station list: a file path, or a file://, http:// or https:// address" };
        var format = new Option<string?>("--format") { Description = "The list's format (default: by its extension; .m3u/.m3u8 M3U, .pls PLS, else text)" }
            .AcceptOnlyFromAmong("text", "m3u", "pls");
        var command = new Command("list", "Print the stations of a station list") { source, format };
        command.SetAction(result => Run(
            result.GetRequiredValue(source),
            result.GetValue(format),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>
    /// Loads the list at <paramref name="source"/> into a station source on a new object, or
    /// reports why it could not (prefixed with <paramref name="verb"/>) and returns null. The
    /// caller destroys the source's object when done.
    /// </summary>
    internal static RadioProviderURL? Load(string verb, string source, string? format, TextWriter error)
    {
        var address = AddressOf(source);
        if (address == null)
        {
            error.WriteLine(verb + ": file not found: " + source);
            return null;
        }

        var provider = new GameObject("tunewell " + verb).AddComponent<RadioProviderURL>();
        provider.LoadOnStart = false;
        var entry = new RadioEntryURL { URL = address, DataFormat = DataFormatOf(format, address) };
        provider.Entries.Add(entry);
        provider.Load();

        var progress = new ProgressLine(error);
        var clock = Stopwatch.StartNew();
        HeadlessEngine.RunUntil(() =>
        {
            progress.Show("Loading " + address + " ... " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
            return provider.isReady || clock.Elapsed.TotalSeconds > LOAD_TIMEOUT_SECONDS || QuitSignal.isRequested;
        });
        progress.Clear();

        if (!provider.isReady && QuitSignal.isRequested)
        {
            error.WriteLine(verb + ": stopped before '" + AddressMask.Mask(address) + "' was loaded.");
            GameObject.Destroy(provider.gameObject);
            return null;
        }

        var verdict = Judge(verb, address, provider.isReady, provider.Stations.Count, provider.Problems);
        if (verdict != null)
        {
            error.WriteLine(AddressMask.Mask(verdict));
            GameObject.Destroy(provider.gameObject);
            return null;
        }

        return provider;
    }

    /// <summary>
    /// Why a load of <paramref name="address"/> (prefixed with <paramref name="verb"/>) failed, or
    /// null when it gave stations: it did not finish in time, the list itself could not be
    /// fetched, or no station was read (then the first problem met is quoted, and on a second
    /// line what to check).
    /// </summary>
    internal static string? Judge(string verb, string address, bool ready, int stations, IReadOnlyList<StationSourceProblem> problems)
    {
        if (!ready)
        {
            return verb + ": gave up on '" + address + "' after " + LOAD_TIMEOUT_SECONDS + " s";
        }

        var failure = problems.FirstOrDefault(p => p.List == address && p.Problem.Kind == StationListProblemKind.LoadFailed);
        if (failure != default)
        {
            return verb + ": could not load '" + address + "': " + failure.Problem.Content;
        }

        if (stations > 0)
        {
            return null;
        }

        // Random bytes, a list in another format, or nested lists that all failed: say so, do not print "0 stations".
        var first = problems.FirstOrDefault();
        var where = first.List == address ? string.Empty : "in '" + first.List + "': ";
        return verb + ": no station could be read from '" + address + "'" + (first == default ? "." : ": " + SafeText.Clean(where + first.Problem)) +
               Environment.NewLine + CHECK_HINT;
    }

    private static int Run(string source, string? format, TextWriter output, TextWriter error)
    {
        var provider = Load("list", source, format, error);
        if (provider == null)
        {
            return 1;
        }

        foreach (var station in provider.Stations)
        {
            output.WriteLine(SafeText.Clean(station.ToTextLine(false)));
        }

        var count = provider.Stations.Count;
        output.WriteLine(count + (count == 1 ? " station" : " stations"));
        GameObject.Destroy(provider.gameObject);
        return 0;
    }

    /// <summary>The address to load: addresses as given, an existing file as a "file://" address; null for a missing file.</summary>
    private static string? AddressOf(string source)
    {
        if (BaseHelper.isValidURL(source))
        {
            return source;
        }

        return File.Exists(source) ? BaseConstants.PREFIX_FILE + Path.GetFullPath(source) : null;
    }

    private static DataFormatURL DataFormatOf(string? format, string address)
    {
        var name = format;
        if (name == null)
        {
            var path = address.Split('?', '#')[0];
            name = Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".m3u" or ".m3u8" => "m3u",
                ".pls" => "pls",
                _ => "text"
            };
        }

        return name switch
        {
            "m3u" => DataFormatURL.M3U,
            "pls" => DataFormatURL.PLS,
            _ => DataFormatURL.Text
        };
    }
}
