/*
 * Turns the command line into one directory query, runs it, and reports the outcome through two
 * streams and an exit code. Create binds the options and hands them to Run, which checks the
 * limit, lets Search do the waiting, and then picks the output form. Search reports both a
 * cancellation and a timeout as null, so Run tells them apart by looking at the token. Results go
 * to standard output, while progress, hints and failures go to the error stream, which keeps piped
 * output parseable.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using Spectre.Console.Rendering;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Provider.RadioBrowser;
using Vantora.Radio.Util;

namespace Tunewell.Cli;

/// <summary>
/// The "search" verb: finds stations in the open directory (the server
/// TUNEWELL_RADIOBROWSER_URL names, else the directory's own list) and
/// prints them as a table (name, codec, bitrate, country, tags, id) or, with --json, as one JSON
/// object. Exit code OK when the directory answered, also with no match; UNREACHABLE when it could not be asked.
/// </summary>
public static class SearchCommand
{
    // The directory answers within seconds; this bounds a list of servers that all stall.
    private static readonly TimeSpan SearchLimit = TimeSpan.FromSeconds(60);

    public static Command Create()
    {
        var words = new Argument<string[]>("words") { Description = "Part of the station's name", Arity = ArgumentArity.ZeroOrMore };
        var tag = new Option<string?>("--tag") { Description = "A genre or other tag, e.g. jazz" };
        var country = new Option<string?>("--country") { Description = "Country code (ISO 3166-1), e.g. DE" };
        var language = new Option<string?>("--language") { Description = "Language, e.g. german" };
        var codec = new Option<string?>("--codec") { Description = "Codec, e.g. MP3 or OGG" };
        var limit = new Option<int>("--limit") { Description = "Stations shown at most (1 to " + DirectoryQuery.MAX_LIMIT + ")", DefaultValueFactory = _ => 20 };
        var json = new Option<bool>("--json") { Description = "Print JSON instead of a table" };
        var command = new Command("search", "Find stations in the open radio directory") { words, tag, country, language, codec, limit, json };
        // Run works synchronously on the calling thread, so its exit code is already known when
        // the task is made. Words are joined with single spaces: the arguments smooth and jazz
        // become the name "smooth jazz", and no words give an empty name. Filters that were not
        // given stay null in the query.
        command.SetAction((result, cancel) => Task.FromResult(Run(
            new DirectoryQuery
            {
                Name = string.Join(' ', result.GetValue(words) ?? []),
                Tag = result.GetValue(tag),
                CountryCode = result.GetValue(country),
                Language = result.GetValue(language),
                Codec = result.GetValue(codec),
                Limit = result.GetValue(limit),
            },
            result.GetValue(json),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error,
            cancel)));
        return command;
    }

    private static int Run(DirectoryQuery query, bool json, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        // Checked before a client exists, so a limit of 0 or one above the maximum ends as a usage
        // error without any request.
        if (query.Limit is < 1 or > DirectoryQuery.MAX_LIMIT)
        {
            return Verdict.Fail(error, "search", ExitCode.USAGE, "--limit must be 1 to " + DirectoryQuery.MAX_LIMIT);
        }

        var result = Search(query, error, cancel);
        // The order matters: a cancelled search also returns null, so the token is tested first,
        // or Ctrl+C would be reported as a directory that did not answer. A null result without
        // cancellation means the time limit passed and gets the fallback sentence; a failed result
        // brings its own error text if it has one.
        var (exit, failure) = cancel.IsCancellationRequested ? (ExitCode.INTERRUPTED, "Stopped before the directory answered")
            : result is not { isSuccess: true } ? (ExitCode.UNREACHABLE, result?.Error ?? "No directory server answered within " + SearchLimit.TotalSeconds + " s. Please try again later")
            : (ExitCode.OK, null);
        // A null result already has a failure text from the cases above; testing it here as well
        // lets the compiler treat result as non-null in the rest of the method.
        if (failure != null || result == null)
        {
            if (json)
            {
                // Has the same five fields as the success object below, so a reader can parse
                // either one the same way; change both together. The error goes through
                // Verdict.Sentence, which also shapes the line on the error stream.
                JsonOutput.Write(output, new { server = (string?)null, dropped = 0, stations = Array.Empty<object>(), exitCode = exit, error = Verdict.Sentence(failure) });
            }

            return Verdict.Fail(error, "search", exit, failure ?? "The directory sent no answer");
        }

        if (json)
        {
            JsonOutput.Write(output, new { server = result.Server, dropped = result.Dropped, stations = result.Items.Select(Json), exitCode = exit, error = (string?)null });
        }
        else if (result.Items.Count > 0)
        {
            WriteTable(result.Items, output);
        }

        // This applies to both output forms: with --json an empty station array is still printed
        // and the hint goes only to the error stream. No match is still a successful run.
        if (result.Items.Count == 0)
        {
            error.WriteLine("No station matches; try fewer words or another tag or country.");
        }
        else if (!json)
        {
            // The table shows bare ids, so the hint spells out the prefix that the play command
            // needs in front of them.
            error.WriteLine(result.Items.Count + " stations from " + result.Server + ". Play one with: tunewell play " + Constants.RADIOBROWSER_ID_PREFIX + "<id>");
        }

        return ExitCode.OK;
    }

    /// <summary>
    /// Blocks until the search ends, the token is cancelled or SearchLimit passes; null stands for
    /// the last two. A failure the directory client reports comes back inside the result instead.
    /// </summary>
    private static DirectoryResult<RadioStation>? Search(DirectoryQuery query, TextWriter error, CancellationToken cancel)
    {
        using var client = new RadioBrowserClient(DirectoryServers.FromEnvironment());
        var progress = new ProgressLine(error);
        var search = client.SearchAsync(query, cancel);
        var clock = Stopwatch.StartNew();
        try
        {
            // Wait returns true once the search has completed, and false after each 250 ms without
            // an answer, which gives the loop its chance to check the clock and redraw the
            // progress line. It throws OperationCanceledException when the token is cancelled,
            // which ends the wait without waiting for the next tick.
            while (!search.Wait(TimeSpan.FromMilliseconds(250), cancel))
            {
                if (clock.Elapsed > SearchLimit)
                {
                    return null;
                }

                // The "0" format rounds to whole seconds, so 0.25 s shows as 0 and 0.75 s as 1.
                progress.Show("Searching the directory (" + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s)");
            }

            return search.Result;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        finally
        {
            // Runs on every way out, so the progress line is gone before Run writes a table or a
            // failure.
            progress.Clear();
        }
    }

    private static void WriteTable(IReadOnlyList<RadioStation> stations, TextWriter output)
    {
        // The table is rendered into memory first, because its lines are trimmed and filtered
        // before they reach the real output.
        var rendered = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(rendered),
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
        });
        // A pipe or a file has no width; a wide one keeps each station on one line there.
        console.Profile.Width = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected ? Math.Max(40, Console.WindowWidth) : 240;

        var table = new Table().Border(TableBorder.Simple);
        foreach (var heading in new[] { "Name", "Codec", "kbit/s", "Country", "Tags", "Id" })
        {
            // Names and tags may wrap in a narrow window, but an id must stay in one piece to be
            // copied into a play command.
            table.AddColumn(new TableColumn(heading) { NoWrap = heading is "Id" or "Codec" });
        }

        // Index 2 is the "kbit/s" column. The headings, this index and the cells of each row
        // depend on the same column order, so move them together.
        table.Columns[2].RightAligned();
        foreach (var station in stations)
        {
            // Texts from the directory go in as plain text: markup in a name must not style the table.
            table.AddRow(new IRenderable[]
            {
                new Text(station.Name ?? ""),
                new Text(CodecText(station)),
                new Text(station.Bitrate.ToString(CultureInfo.InvariantCulture)),
                new Text(station.CountryCode ?? ""),
                new Text(station.Genres ?? ""),
                new Text(station.DirectoryId ?? ""),
            });
        }

        console.Write(table);

        // The border leaves lines of blanks above and below and blanks at line ends: tools reading the table need none.
        foreach (var line in rendered.ToString().Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0))
        {
            output.WriteLine(line);
        }
    }

    /// <summary>The codec, marked when the player cannot decode it.</summary>
    private static string CodecText(RadioStation station) =>
        (station.Codec ?? "?") + (station.isCodecSupported ? "" : " (no decoder)");

    /// <summary>
    /// Unlike the table, this keeps the codec as the directory gave it and puts decoder support in
    /// its own field. Tags are split into an array with blanks dropped: "jazz, , smooth" becomes
    /// jazz and smooth, and null becomes an empty array.
    /// </summary>
    private static object Json(RadioStation station) => new
    {
        id = station.DirectoryId,
        name = station.Name,
        url = station.Url,
        codec = station.Codec,
        playable = station.isCodecSupported,
        bitrate = station.Bitrate,
        country = station.Country,
        countryCode = station.CountryCode,
        language = station.Language,
        tags = (station.Genres ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries),
        homepage = station.Station,
        favicon = station.Favicon,
    };
}
