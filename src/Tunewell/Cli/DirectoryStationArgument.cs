using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Provider.RadioBrowser;
using Vantora.Radio.Util;

namespace Tunewell.Cli;

/// <summary>
/// A station of the open directory named on the command line by its id, "radio-browser:&lt;uuid&gt;",
/// where the verbs take a stream address. Looked up in the directory the environment names
/// (<see cref="Constants.RADIOBROWSER_URL_VARIABLE"/>), with its play counted there.
/// </summary>
internal static class DirectoryStationArgument
{
    // Every server gets its own time-out; this bounds a list of unreachable ones.
    private static readonly TimeSpan LookupLimit = TimeSpan.FromSeconds(60);

    public static bool Names(string argument) =>
        argument.StartsWith(Constants.RADIOBROWSER_ID_PREFIX, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The station with its click counted, or null after the verdict on <paramref name="error"/>
    /// (starting "<paramref name="verb"/>: "), with the exit code in <paramref name="exitCode"/>.
    /// </summary>
    public static RadioStation? Resolve(string verb, string argument, TextWriter error, CancellationToken cancel, out int exitCode)
    {
        var id = argument[Constants.RADIOBROWSER_ID_PREFIX.Length..].Trim();
        if (id.Length == 0)
        {
            exitCode = Verdict.Fail(error, verb, ExitCode.USAGE, "'" + Constants.RADIOBROWSER_ID_PREFIX + "' needs a station id after it; 'tunewell search' shows them.");
            return null;
        }

        var progress = new ProgressLine(error);
        progress.Show("Looking up " + SafeText.Clean(id) + " in the directory…");
        using var client = new RadioBrowserClient(DirectoryServers.FromEnvironment());
        try
        {
            var lookup = client.StationAsync(id, cancel);
            var found = lookup.Wait(LookupLimit, cancel) ? lookup.Result : null;
            progress.Clear();
            if (found is not { isSuccess: true })
            {
                exitCode = Verdict.Fail(error, verb, ExitCode.UNREACHABLE, found?.Error ?? "The directory did not answer within " + LookupLimit.TotalSeconds + " s. Please try again later.");
                return null;
            }

            if (found.Items.Count == 0)
            {
                exitCode = Verdict.Fail(error, verb, ExitCode.USAGE, "The directory knows no station " + id + "; 'tunewell search' shows the ids.");
                return null;
            }

            var station = found.Items[0];
            if (!station.isCodecSupported)
            {
                error.WriteLine(verb + ": \"" + SafeText.Clean(station.Name) + "\" sends " + SafeText.Clean(station.Codec) + ", which this player may not decode; trying anyway.");
            }

            client.CountClickAsync(station, cancel).Wait(LookupLimit, cancel);
            exitCode = ExitCode.OK;
            return station;
        }
        catch (OperationCanceledException)
        {
            progress.Clear();
            exitCode = Verdict.Fail(error, verb, ExitCode.INTERRUPTED, "Stopped before the directory answered.");
            return null;
        }
    }
}
