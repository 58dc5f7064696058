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

namespace Tunewell.Cli;

/// <summary>
/// The "list" verb: reads a station list (text list, M3U or PLS; a file, an address, or "-" for
/// standard input) through a station source with the engine running headless, and prints each
/// station as a line of the text list, then the count (with --json, one <see cref="ListReport"/>).
/// A list that cannot be read or yields no station ends with one sentence and its
/// <see cref="ExitCode"/>.
/// </summary>
public static class ListCommand
{
    /// <summary>Wall-clock seconds a list, with the lists its lines name, may take to load.</summary>
    public const int LOAD_TIMEOUT_SECONDS = 20;

    /// <summary>The source that names standard input.</summary>
    public const string STANDARD_INPUT = "-";

    /// <summary>What to check when a list gave no station.</summary>
    public const string CHECK_HINT = "Check that the file is a station list (text list, M3U or PLS; see --format) and that the lists it names can be reached.";

    /// <summary>Builds the command; its action runs the engine on the caller's thread.</summary>
    public static Command Create()
    {
        var source = new Argument<string>("path-or-url") { Description = "A station list: a file path, a file://, http:// or https:// address, or - for standard input" };
        var format = new Option<string?>("--format") { Description = "The list's format (default: by its extension; .m3u/.m3u8 M3U, .pls PLS, else text)" }
            .AcceptOnlyFromAmong("text", "m3u", "pls");
        var json = new Option<bool>("--json") { Description = "Print one JSON document instead of the lines" };
        var command = new Command("list", "Print the stations of a station list") { source, format, json };
        command.SetAction(result => Run(
            result.GetRequiredValue(source),
            result.GetValue(format),
            result.GetValue(json),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>
    /// Loads the list at <paramref name="source"/> into a station source on a new object, or
    /// reports why it could not (one sentence prefixed with <paramref name="verb"/>) and returns
    /// null with the exit code in <paramref name="exit"/>. The caller destroys the source's object.
    /// </summary>
    internal static RadioProviderURL? Load(string verb, string source, string? format, TextWriter error, out int exit, out string? failure)
    {
        string? copy = null;
        try
        {
            if (source == STANDARD_INPUT)
            {
                copy = CopyStandardInput(format);
            }

            var address = copy != null ? BaseConstants.PREFIX_FILE + copy : AddressOf(source);
            if (address == null)
            {
                failure = "file not found: " + source;
                exit = Verdict.Fail(error, verb, ExitCode.USAGE, failure);
                return null;
            }

            var provider = Read(address, copy != null ? "standard input" : address, format, error);
            (exit, failure) = Judge(address, source, provider.isReady, provider.Stations.Count, provider.Problems, LocalBytes(address));
            if (failure == null)
            {
                return provider;
            }

            Verdict.Fail(error, verb, exit, failure);
            GameObject.Destroy(provider.gameObject);
            return null;
        }
        finally
        {
            if (copy != null)
            {
                File.Delete(copy);
            }
        }
    }

    private static RadioProviderURL Read(string address, string shown, string? format, TextWriter error)
    {
        var provider = new GameObject("tunewell list").AddComponent<RadioProviderURL>();
        provider.LoadOnStart = false;
        var entry = new RadioEntryURL { URL = address, DataFormat = DataFormatOf(format, address) };
        provider.Entries.Add(entry);
        provider.Load();

        var progress = new ProgressLine(error);
        var clock = Stopwatch.StartNew();
        HeadlessEngine.RunUntil(() =>
        {
            progress.Show("Loading " + shown + " ... " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
            return provider.isReady || clock.Elapsed.TotalSeconds > LOAD_TIMEOUT_SECONDS || QuitSignal.isRequested;
        });
        progress.Clear();
        return provider;
    }

    /// <summary>
    /// The exit code and the sentence of a load of <paramref name="address"/> that failed, or
    /// (0, null) when it gave stations: it was interrupted or did not finish in time, the list itself
    /// could not be fetched, it is plainly not a list (<paramref name="bytes"/>, for a file), or no
    /// station was read (then the first problem met is quoted, and what to check).
    /// </summary>
    internal static (int Exit, string? Failure) Judge(string address, string source, bool ready, int stations,
        IReadOnlyList<StationSourceProblem> problems, byte[]? bytes)
    {
        var shown = source == STANDARD_INPUT ? "standard input" : "'" + address + "'";
        if (!ready)
        {
            return QuitSignal.isRequested
                ? (ExitCode.INTERRUPTED, "interrupted before " + shown + " was loaded.")
                : (ExitCode.UNREACHABLE, "gave up on " + shown + " after " + LOAD_TIMEOUT_SECONDS + " s.");
        }

        var failure = problems.FirstOrDefault(p => p.List == address && p.Problem.Kind == StationListProblemKind.LoadFailed);
        if (failure != default)
        {
            var local = address.StartsWith(BaseConstants.PREFIX_FILE, StringComparison.OrdinalIgnoreCase);
            return (local ? ExitCode.USAGE : ExitCode.UNREACHABLE, "could not load " + shown + ": " + SafeText.Clean(failure.Problem.Content));
        }

        if (stations > 0)
        {
            return (ExitCode.OK, null);
        }

        if (bytes != null && ListContent.NotAList(bytes) is { } what)
        {
            return (ExitCode.NOT_AUDIO, (source == STANDARD_INPUT ? shown : "'" + source + "'") + " is " + what + ", not a station list.");
        }

        // A list in another format, or nested lists that all failed: say so, do not print "0 stations".
        var first = problems.FirstOrDefault();
        var where = first.List == address ? string.Empty : "in '" + first.List + "': ";
        return (ExitCode.NOT_AUDIO, "no station could be read from " + shown + (first == default ? "" : ": " + SafeText.Clean(where + first.Problem)) +
                                    ". " + CHECK_HINT);
    }

    private static int Run(string source, string? format, bool json, TextWriter output, TextWriter error)
    {
        var provider = Load("list", source, format, error, out var exit, out var failure);
        var stations = provider?.Stations.ToList() ?? [];
        if (provider != null)
        {
            GameObject.Destroy(provider.gameObject);
        }

        if (json)
        {
            JsonOutput.Write(output, new ListReport(source, stations.Select(StationEntry.From).ToList(), exit, Verdict.Sentence(failure)));
            return exit;
        }

        if (provider == null)
        {
            return exit;
        }

        foreach (var station in stations)
        {
            output.WriteLine(SafeText.Clean(station.ToTextLine(false)));
        }

        output.WriteLine(stations.Count + (stations.Count == 1 ? " station" : " stations"));
        return ExitCode.OK;
    }

    /// <summary>Standard input, copied to a file of its own (named for the list's format) that the station source reads.</summary>
    private static string CopyStandardInput(string? format)
    {
        var path = Path.Combine(Path.GetTempPath(), "tunewell-stdin-" + Guid.NewGuid().ToString("N") + format switch
        {
            "m3u" => ".m3u",
            "pls" => ".pls",
            _ => ".txt"
        });
        using var input = Console.OpenStandardInput();
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        input.CopyTo(file);
        return path;
    }

    /// <summary>The bytes of a list on this machine, for telling what it is when it gave no station; null for an address on the web.</summary>
    private static byte[]? LocalBytes(string address)
    {
        if (!address.StartsWith(BaseConstants.PREFIX_FILE, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        try
        {
            using var file = File.OpenRead(new Uri(address).LocalPath);
            var head = new byte[4096];
            return head[..file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException)
        {
            return null;
        }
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
