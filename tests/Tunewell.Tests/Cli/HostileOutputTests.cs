/*
 * Runs play and probe against a local station whose name and title carry control characters, and
 * checks what gets printed. Only the control characters must vanish; the printable rest of a
 * sequence stays as harmless-looking text, which the expected strings show.
 */
using Tunewell.Station;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>A server that sends terminal escapes and line breaks in its name and titles cannot reach the terminal with them.</summary>
public sealed class HostileOutputTests : CliWorld
{
    /// <summary>
    /// The line break followed by an event name would forge an OnPlaybackEnd line if it were
    /// printed as sent.
    /// </summary>
    private const string HostileTitle = "\u001b[2JEvil\u0007 Artist - Song\r\nOnPlaybackEnd\u0000";

    [Fact]
    public void Play_prints_server_titles_and_names_without_control_characters_or_forged_lines()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Tests.Station.Fixtures.Path("sine440-44k-128.mp3")],
            Titles = [HostileTitle],
            Name = "Bad\u001b]0;owned\u0007 Radio",
        });

        var (exit, lines, errors) = Invoke("play", server.Url, "--seconds", "1");

        Assert.Equal(0, exit);
        Assert.All(lines, line => Assert.DoesNotContain(line, c => char.IsControl(c)));
        // The error text is one string with line breaks of its own, so only escape, bell and null
        // are ruled out here.
        Assert.DoesNotContain(errors, c => c == '\u001b' || c == '\u0007' || c == '\0');
        // Exactly one such line may exist: the real event, not the one inside the title.
        Assert.Single(lines, l => l == "OnPlaybackEnd");
        // The line break has become a space and "[2J" has lost its escape; case is ignored because
        // the printed title is cased differently.
        Assert.Contains(lines, l => l.StartsWith("OnRecordChange [2Jevil Artist - Song Onplaybackend", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Name='Bad]0;owned Radio'", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Probe_prints_headers_and_titles_without_control_characters()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Tests.Station.Fixtures.Path("sine440-44k-128.mp3")],
            Titles = [HostileTitle],
            Name = "Bad\u001b[31m Radio",
        });

        var (exit, lines, _) = Invoke("probe", server.Url, "--titles", "1");

        Assert.Equal(0, exit);
        Assert.All(lines, line => Assert.DoesNotContain(line, c => char.IsControl(c)));
        Assert.Contains("icy-name: Bad[31m Radio", lines);
        Assert.Single(lines, l => l.StartsWith("Title: ", StringComparison.Ordinal));
    }
}
