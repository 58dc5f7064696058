/*
 * Runs the test-all command on small station lists written to the test's folder and checks its
 * exit code, printed lines, error text, report file and JSON. Local StationServer instances act as
 * the stations, and one started with an error status of 404 acts as the station that fails.
 * PlayingAndRefusing prepares such a pair with its list and report path; the calling test owns the
 * servers and has to keep them running until Invoke has returned. A password placed in one address
 * lets the tests check that it is masked wherever the command shows that address.
 */
using Tunewell.Cli;
using Tunewell.Station;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

public sealed class TestAllCommandTests : CliWorld
{
    [Fact]
    public void AStationThatFailsIsCountedAndWrittenToTheReport()
    {
        var (playing, refusing, list, report) = PlayingAndRefusing();
        using var servers = new CompositeDisposable(playing, refusing);

        var (exit, lines, errors) = Invoke("test-all", list, "--report", report);

        Assert.Equal(ExitCode.FAILED, exit);
        Assert.Equal("+++ Verification of 2 stations started +++", lines[0]);
        Assert.StartsWith("Verifying station 1:  RadioStation {Name='Playing'", lines[1], StringComparison.Ordinal);
        // The first number counts failures, not successes: 1/2 is one failed station of two, and a
        // run in which both play ends with 0/2.
        Assert.Contains("+++ Verification ended: 1/2 +++", lines);
        Assert.Contains("Stations with errors found!", lines);
        Assert.Equal("Report: " + report, lines[^1]);
        var written = File.ReadAllText(report);
        Assert.StartsWith("Error: ", written, StringComparison.Ordinal);
        Assert.Contains("Refusing", written, StringComparison.Ordinal);
        Assert.Contains("alice:***@127.0.0.1", written, StringComparison.Ordinal);
        // All three places the command writes to are searched together: the report, the output
        // lines and the error text.
        Assert.DoesNotContain("s3cretPW", written + string.Join("\n", lines) + errors, StringComparison.Ordinal);
        // The list still holds the password, which shows that the secret really was in the input
        // and that masking leaves the user's own file alone.
        Assert.Contains("s3cretPW", File.ReadAllText(list), StringComparison.Ordinal);
        // Progress goes to the error text, which keeps it out of the result lines.
        Assert.Contains("Station 2 of 2", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void StationsThatAllPlayEndWithNoErrorsAndNoReport()
    {
        using var playing = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")] });
        var list = Path.Combine(folder, "list.txt");
        // Both entries reach the same server; the query string just makes their addresses differ.
        File.WriteAllLines(list, ["One;" + playing.Url + ";Stream;MP3", "Two;" + playing.Url + "?again;Stream;MP3"]);
        var report = Path.Combine(folder, "report.txt");

        var (exit, lines, _) = Invoke("test-all", list, "--report", report);

        Assert.Equal(0, exit);
        Assert.Equal("+++ Verification ended: 0/2 +++", lines[^1]);
        Assert.DoesNotContain("Stations with errors found!", lines);
        // A report path was given, so the missing file shows that a run with nothing to record
        // creates none, and that checking the path beforehand leaves no empty file behind.
        Assert.False(File.Exists(report));
    }

    [Fact]
    public void StationsOfEveryFormatPlayUnderTheFormatTheirListNames()
    {
        (string File, string Format)[] stations =
            [("song-a.opus", "OPUS"), ("song-a.flac", "FLAC"), ("song-a.oga", "OGG_FLAC"), ("aac/song-ms-96.aac", "AAC")];
        // ToList starts the servers once, in the order of the stations, so servers[i] belongs to
        // stations[i] when the list is written. A lazy sequence would start new servers at each
        // enumeration.
        var servers = stations.Select(s => StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", s.File)] })).ToList();
        try
        {
            var list = Path.Combine(folder, "list.txt");
            // The format serves as the station's name as well, as in "OPUS;address;Stream;OPUS",
            // so a failure line tells which format it was.
            File.WriteAllLines(list, stations.Select((s, i) => s.Format + ";" + servers[i].Url + ";Stream;" + s.Format));

            var (exit, lines, _) = Invoke("test-all", list, "--report", Path.Combine(folder, "report.txt"));

            // Assert.True is used for its message: a failure prints the command's lines, which
            // name the station that did not play.
            Assert.True(exit == 0, string.Join(Environment.NewLine, lines));
            // A report is still written: the station's bitrate differs from the list's, a warning.
            Assert.Contains("+++ Verification ended: 0/4 +++", lines);
        }
        finally
        {
            servers.ForEach(s => s.Dispose());
        }
    }

    [Theory]
    [InlineData("missing-list.txt", ExitCode.USAGE, "test-all: file not found: ")]
    [InlineData("empty.txt", ExitCode.NOT_AUDIO, "test-all: no station could be read from 'file://")]
    public void AListThatGivesNoStationsSaysSo(string name, int code, string message)
    {
        var list = Path.Combine(folder, name);
        if (name == "empty.txt")
        {
            // The file exists but has just a comment line, so it yields no station; that ends with
            // a different code than a missing file does.
            File.WriteAllText(list, "# nothing here\n");
        }

        var (exit, _, errors) = Invoke("test-all", list);

        Assert.Equal(code, exit);
        // The two messages quote the list differently: a missing file by its path as given, an
        // empty one as a file URI, whose path part may be escaped.
        Assert.Contains(message + (name == "empty.txt" ? new Uri(list).AbsolutePath : list), errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Json_gives_each_station_tried_with_its_outcome()
    {
        var (playing, refusing, list, report) = PlayingAndRefusing();
        using var servers = new CompositeDisposable(playing, refusing);

        var (exit, lines, _) = Invoke("test-all", list, "--report", report, "--json");

        Assert.Equal(ExitCode.FAILED, exit);
        // All output lines are joined and parsed as one document, so a stray progress or heading
        // line would break the parse.
        using var document = System.Text.Json.JsonDocument.Parse(string.Join("\n", lines));
        var root = document.RootElement;
        // The comparison is of sequences, so the order of the properties is checked as well as
        // their names.
        Assert.Equal(["list", "total", "tested", "failed", "interrupted", "report", "stations", "exitCode", "error"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal((2, 2, 1, false, report), (root.GetProperty("total").GetInt32(), root.GetProperty("tested").GetInt32(),
            root.GetProperty("failed").GetInt32(), root.GetProperty("interrupted").GetBoolean(), root.GetProperty("report").GetString()));
        var stations = root.GetProperty("stations").EnumerateArray().ToList();
        Assert.Equal(["name", "url", "played", "error"], stations[0].EnumerateObject().Select(p => p.Name));
        // A station that played still has an "error" property, holding JSON null rather than being
        // left out.
        Assert.Equal(("Playing", true, System.Text.Json.JsonValueKind.Null), (stations[0].GetProperty("name").GetString(),
            stations[0].GetProperty("played").GetBoolean(), stations[0].GetProperty("error").ValueKind));
        Assert.Equal(("Refusing", false), (stations[1].GetProperty("name").GetString(), stations[1].GetProperty("played").GetBoolean()));
        Assert.Equal("The station answered 404 (NotFound). Please check the address.", stations[1].GetProperty("error").GetString());
        // The expected address keeps the user name and replaces the password with three asterisks.
        Assert.Equal(refusing.Url.Replace("http://", "http://alice:***@", StringComparison.Ordinal), stations[1].GetProperty("url").GetString());
        Assert.DoesNotContain("s3cretPW", string.Join("\n", lines), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("under a file")]
    public void A_report_that_cannot_be_written_is_refused_before_any_station_plays(string where)
    {
        var blocker = Path.Combine(folder, "taken");
        File.WriteAllText(blocker, "a file");
        // Neither path can become a file: the first is an existing folder, and the second treats
        // the plain file "taken" as if it were a folder.
        var report = where == "a folder" ? folder : Path.Combine(blocker, "report.txt");
        var list = Path.Combine(folder, "list.txt");
        File.WriteAllLines(list, ["One;http://127.0.0.1:1/;Stream;MP3"]);

        var (exit, lines, errors) = Invoke("test-all", list, "--report", report);

        Assert.Equal(ExitCode.CANNOT_WRITE, exit);
        // Not even the "started" line is printed, so the report path is checked before the
        // verification begins.
        Assert.Empty(lines);
        Assert.StartsWith("test-all: cannot write the report '" + report + "': ", Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>A list of two stations, one that plays and one that answers 404, and where its report goes.</summary>
    private (StationServer Playing, StationServer Refusing, string List, string Report) PlayingAndRefusing()
    {
        var playing = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")] });
        // Both servers offer the same audio file, so the error status alone accounts for the
        // different outcomes.
        var refusing = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")], ErrorStatus = 404 });
        var list = Path.Combine(folder, "list.txt");
        // The refusing station's address carries a password: the report, the lines and the JSON show it masked.
        var withPassword = refusing.Url.Replace("http://", "http://alice:s3cretPW@", StringComparison.Ordinal);
        File.WriteAllLines(list, ["Playing;" + playing.Url + ";Stream;MP3", "Refusing;" + withPassword + ";Stream;MP3"]);
        return (playing, refusing, list, Path.Combine(folder, "report.txt"));
    }

    /// <summary>
    /// Lets one using declaration own the two servers, which arrive inside a tuple that cannot be
    /// disposed itself. They are disposed in the order given.
    /// </summary>
    private sealed class CompositeDisposable(params IDisposable[] parts) : IDisposable
    {
        public void Dispose()
        {
            foreach (var part in parts)
            {
                part.Dispose();
            }
        }
    }
}
