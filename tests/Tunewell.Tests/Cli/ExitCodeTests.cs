/*
 * Checks the ExitCode constants against the README table and checks how PlayCommand.Outcome
 * chooses among them. Codes reads the constants by reflection, so a new one is compared without a
 * change here. The Outcome rows fix the precedence: an interrupt decides only before audio has
 * started, a failure outweighs a requested stop, and audio that ends with neither counts as
 * STREAM_ENDED.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Tunewell.Cli;
using Vantora.Radio;
using Xunit;

namespace Tunewell.Tests.Cli;

/// <summary>The exit codes are one table: distinct, documented in the README as they are in code, and chosen by what happened.</summary>
public sealed class ExitCodeTests
{
    /// <summary>
    /// Every public static field of ExitCode must be a const int; a readonly field or another type
    /// makes this throw.
    /// </summary>
    private static Dictionary<string, int> Codes() =>
        typeof(ExitCode).GetFields(BindingFlags.Public | BindingFlags.Static).ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);

    [Fact]
    public void Every_code_is_distinct_and_the_readme_table_lists_exactly_these()
    {
        var codes = Codes();
        Assert.Equal(codes.Count, codes.Values.Distinct().Count());

        var readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        // The slice runs to the end of the README, so a later table with rows of the same shape
        // would be read too.
        var table = readme[readme.IndexOf("## Exit codes", StringComparison.Ordinal)..];
        // Multiline lets ^ match at each line: "| 7 | `NAME` |" gives NAME = 7. A name listed
        // twice makes ToDictionary throw.
        var documented = Regex.Matches(table, @"^\| (\d+) \| `([A-Z_]+)` \|", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[2].Value, m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // Sorting both sides by value leaves the README free to order its rows.
        Assert.Equal(codes.OrderBy(c => c.Value), documented.OrderBy(c => c.Value));
    }

    // audio started, failed, stopped by us, interrupted, the player's failure → the code
    [Theory]
    [InlineData(true, false, true, false, PlayerFailure.None, ExitCode.OK)]
    [InlineData(true, false, true, true, PlayerFailure.None, ExitCode.OK)]
    [InlineData(false, false, true, true, PlayerFailure.None, ExitCode.INTERRUPTED)]
    [InlineData(false, true, false, true, PlayerFailure.Unreachable, ExitCode.INTERRUPTED)]
    [InlineData(false, true, false, false, PlayerFailure.Refused, ExitCode.USAGE)]
    [InlineData(false, true, false, false, PlayerFailure.Unreachable, ExitCode.UNREACHABLE)]
    [InlineData(false, true, false, false, PlayerFailure.NotAudio, ExitCode.NOT_AUDIO)]
    [InlineData(false, true, false, false, PlayerFailure.Lost, ExitCode.STREAM_ENDED)]
    [InlineData(true, true, false, false, PlayerFailure.Lost, ExitCode.STREAM_ENDED)]
    [InlineData(true, true, true, false, PlayerFailure.Lost, ExitCode.STREAM_ENDED)]
    [InlineData(true, false, false, false, PlayerFailure.None, ExitCode.STREAM_ENDED)]
    [InlineData(false, false, true, false, PlayerFailure.None, ExitCode.STREAM_ENDED)]
    public void A_run_ends_with_the_code_of_what_happened(bool audioStarted, bool failed, bool stopRequested, bool interrupted, PlayerFailure kind, int code) =>
        Assert.Equal(code, PlayCommand.Outcome(audioStarted, failed, stopRequested, interrupted, kind));
}
