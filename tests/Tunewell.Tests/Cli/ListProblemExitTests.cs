using System.Text;
using Tunewell.Cli;
using Tunewell.Tests.Shared;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>"list" and "convert" fail exactly when the read list gave no station, and then quote its first problem with its line.</summary>
public sealed class ListProblemExitTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-problems-").FullName;
    private readonly MemoryLogSink log = new();

    public ListProblemExitTests() => Runtime.Reset();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // A file name (its extension picks the reader), its text, and the problem quoted after the address.
    public static TheoryData<string, string, string> Unreadable => new()
    {
        { "bad.txt", "# stations\n\nnot a station\n", "line 3: Invalid station description: 4 to 12 fields separated by ';' expected, 1 found" },
        { "format.txt", "A;http://a.test/;mp3;stream\n", "line 1: Could not determine URL for station: unknown data format 'mp3'" },
        { "hollow.pls", "[playlist]\nFile1=\n", "line 2: No URL found for 'file'" },
        { "comments.txt", "# only\n# comments\n", "The list holds no station line" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_list_without_a_station_fails_with_its_first_problem_in_one_line(string name, string text, string problem)
    {
        var path = Write(name, text);

        var (exit, lines, errors) = Invoke("list", path);

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Empty(lines);
        Assert.Equal("list: no station could be read from 'file://" + path + "': " + problem + ". " + ListCommand.CHECK_HINT, Verdict(errors));

        var output = Path.Combine(folder, "out.m3u");
        (exit, _, errors) = Invoke("convert", path, output);

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Contains("convert: no station could be read from 'file://" + path + "': " + problem, errors, StringComparison.Ordinal);
        Assert.False(File.Exists(output));
    }

    // A web page saved under a list's name, whatever the reader the extension picks.
    [Theory]
    [InlineData("page.m3u", "<!DOCTYPE html>\n<html></html>\n")]
    [InlineData("page.pls", "\n<html>\n")]
    [InlineData("page.txt", "<!doctype html>\n<html><head><title>Radio; live; now</title></head></html>\n")]
    public void A_web_page_fails_with_one_line_that_says_so(string name, string text)
    {
        var path = Write(name, text);

        var (exit, lines, errors) = Invoke("list", path);

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Empty(lines);
        Assert.Equal("list: '" + path + "' is a web page (HTML), not a station list.", Verdict(errors));
        Assert.DoesNotContain("<html", errors, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Problems_beside_stations_do_not_fail_the_verbs()
    {
        // Of four lines, "broken" has too few fields, A has a bit rate that is not a number, and B
        // repeats A's address. One station for a.test and one for c.test remain, which makes 2 and
        // puts c.test second in the playlist.
        var path = Write("mixed.txt", "broken\nA;http://a.test/;stream;mp3;;;fast\nB;http://a.test/;stream;mp3\nC;http://c.test/;stream;ogg\n");

        var (exit, lines, _) = Invoke("list", path);
        Assert.Equal(0, exit);
        Assert.Equal("2 stations", lines[^1]);

        var output = Path.Combine(folder, "out.pls");
        (exit, lines, _) = Invoke("convert", path, output);
        Assert.Equal(0, exit);
        Assert.Equal("Wrote 2 stations to " + output, Assert.Single(lines));
        Assert.Contains("File2=http://c.test/", File.ReadAllLines(output));
    }

    [Fact]
    public void A_list_from_the_web_that_names_only_local_lists_exits_with_one_and_names_the_refusal()
    {
        using var server = new ListServer(new Dictionary<string, string> { ["top.txt"] = "# lists\nL;file:///etc/lists.m3u;m3u;mp3\n" });
        var address = server.BaseUrl + "top.txt";

        var (exit, _, errors) = Invoke("list", address);

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Contains("list: no station could be read from '" + address + "': line 2: Refused the list 'file:///etc/lists.m3u': " +
                        "a list from the web may only name lists on the web", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_named_list_that_fails_is_quoted_with_its_address()
    {
        var missing = "http://127.0.0.1:" + ListServer.FreePort() + "/gone.pls";
        var path = Write("nested.txt", "Gone;" + missing + ";pls;mp3\n");

        var (exit, _, errors) = Invoke("list", path);

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Contains("list: no station could be read from 'file://" + path + "': in '" + missing + "': Could not load source: ", errors, StringComparison.Ordinal);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        // Written without a byte-order mark, so the file starts directly with the text under test.
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }
}
