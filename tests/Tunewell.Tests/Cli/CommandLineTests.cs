/*
 * Runs command lines that must fail and checks the exit code together with the text on each
 * stream. Misused rows and the dropped station go through Invoke, while the Failing rows and the
 * verbose case start the application with AppProcess, so its console log is part of what they see.
 * The two theories draw their rows from Misused and Failing, each pairing the arguments with the
 * expected message. A local StationServer or a port from ListServer.FreePort stands in for the
 * network.
 */
using Tunewell.Cli;
using Tunewell.Station;
using Tunewell.Tests.Display;
using Tunewell.Tests.Shared;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>What every verb shares: a wrong command line is a usage error said once, and a failure is said once, on the error stream.</summary>
public sealed class CommandLineTests : CliWorld
{
    /// <summary>
    /// The whole message is pinned, including the verb in front and in the help hint; the row
    /// without a verb says 'tunewell' in both places. "NaN" has its own row because .NET parses it
    /// as a double, so a check for unparsable text alone would let it through.
    /// </summary>
    public static TheoryData<string[], string> Misused => new()
    {
        { ["play", "http://127.0.0.1:1/", "--seconds", "0"], "play: --seconds takes a number of seconds above 0, not '0' (see 'tunewell play --help')." },
        { ["play", "http://127.0.0.1:1/", "--seconds", "-3"], "play: --seconds takes a number of seconds above 0, not '-3' (see 'tunewell play --help')." },
        { ["play", "http://127.0.0.1:1/", "--seconds", "soon"], "play: --seconds takes a number of seconds above 0, not 'soon' (see 'tunewell play --help')." },
        { ["probe", "http://127.0.0.1:1/", "--seconds", "NaN"], "probe: --seconds takes a number of seconds above 0, not 'NaN' (see 'tunewell probe --help')." },
        { ["--scene", "stream-tester", "--headless", "--seconds", "0"], "tunewell: --seconds takes a number of seconds above 0, not '0' (see 'tunewell --help')." },
        { ["play"], "play: Required argument 'url' missing for command: 'play' (see 'tunewell play --help')." },
        { ["list", "a.txt", "--format", "xml"], "list: Argument 'xml' not recognized. Must be one of: 'text' 'm3u' 'pls' (see 'tunewell list --help')." },
    };

    [Theory]
    [MemberData(nameof(Misused))]
    public void A_wrong_command_line_is_a_usage_error_said_once(string[] args, string verdict)
    {
        var (exit, lines, errors) = Invoke(args);

        Assert.Equal(ExitCode.USAGE, exit);
        Assert.Empty(lines);
        // Full equality, with only the trailing line break trimmed, is what makes a message
        // printed twice fail.
        Assert.Equal(verdict, errors.TrimEnd());
    }

    // Run as the application runs, with its console log: the failure must still come once.
    public static TheoryData<string[], string> Failing => new()
    {
        { ["play", "http://127.0.0.1:" + ListServer.FreePort() + "/"], "play: Could not play " },
        { ["play", "nowhere.mp3"], "play: 'nowhere.mp3' is not a stream address" },
        { ["list", "/no/such/list.txt"], "list: file not found: /no/such/list.txt." },
        { ["probe", "http://127.0.0.1:" + ListServer.FreePort() + "/", "--seconds", "2"], "probe: " },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_failure_is_one_sentence_on_the_error_stream_and_nothing_else_there(string[] args, string start)
    {
        // The wait is bounded so that a hanging process fails the test instead of blocking the
        // run.
        var (exit, output, error) = AppProcess.Start(null, args).Wait(TimeSpan.FromSeconds(60));

        Assert.NotEqual(ExitCode.OK, exit);
        // Progress lines share the error stream and are dropped before counting. A '\r' left by
        // the split does no harm, because only the start of the line is compared.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !IsProgress(l)).ToList();
        Assert.StartsWith(start, Assert.Single(lines), StringComparison.Ordinal);
        // "Error: " marks an engine log line, as the verbose test below shows, so it must appear
        // on neither stream here.
        Assert.DoesNotContain("Error: ", output + error, StringComparison.Ordinal);
    }

    [Fact]
    public void Verbose_shows_the_engine_log_beside_the_verdict()
    {
        var (exit, _, error) = AppProcess.Start(null, "play", "--verbose", "http://127.0.0.1:" + ListServer.FreePort() + "/").Wait(TimeSpan.FromSeconds(60));

        Assert.Equal(ExitCode.UNREACHABLE, exit);
        // The same kind of failure as the first Failing row, but --verbose must let the log line
        // through without replacing the verdict.
        Assert.Contains("Error: RadioStation {", error, StringComparison.Ordinal);
        Assert.Contains("play: Could not play ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_station_that_failed_while_playing_ends_with_its_own_code()
    {
        // The connection drops after 96 * 1024 = 98304 bytes, which must be enough audio for
        // OnAudioStart and must run out before the 30 seconds do; otherwise the run would end as
        // OK.
        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], DropAfterBytes = 96 * 1024, MetaInt = 0 });

        var (exit, lines, errors) = Invoke("play", server.Url, "--seconds", "30");

        Assert.Equal(ExitCode.STREAM_ENDED, exit);
        Assert.Contains("OnAudioStart", lines);
        // The verdict starts as it does for an unreachable station, so only the exit code tells
        // the two cases apart.
        Assert.StartsWith("play: Could not play ", Verdict(errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// A new progress text has to be added here, or the failure theory counts it as a second
    /// message.
    /// </summary>
    private static bool IsProgress(string line) =>
        line.StartsWith("Connecting to ", StringComparison.Ordinal) || line.StartsWith("Loading ", StringComparison.Ordinal) ||
        line.StartsWith("Buffering ", StringComparison.Ordinal) || line.StartsWith("Waiting for ", StringComparison.Ordinal);
}
