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
        using var playing = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")] });
        using var refusing = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")], ErrorStatus = 404 });
        var list = Path.Combine(folder, "list.txt");
        File.WriteAllLines(list, ["Playing;" + playing.Url + ";Stream;MP3", "Refusing;" + refusing.Url + ";Stream;MP3"]);
        var report = Path.Combine(folder, "report.txt");

        var (exit, lines, errors) = Invoke("test-all", list, "--report", report);

        Assert.Equal(1, exit);
        Assert.Equal("+++ Verification of 2 stations started +++", lines[0]);
        Assert.StartsWith("Verifying station 1:  RadioStation {Name='Playing'", lines[1], StringComparison.Ordinal);
        Assert.Contains("+++ Verification ended: 1/2 +++", lines);
        Assert.Contains("Stations with errors found!", lines);
        Assert.Equal("Report: " + report, lines[^1]);
        var written = File.ReadAllText(report);
        Assert.StartsWith("Error: ", written, StringComparison.Ordinal);
        Assert.Contains("Refusing", written, StringComparison.Ordinal);
        Assert.Contains("Station 2 of 2", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void StationsThatAllPlayEndWithNoErrorsAndNoReport()
    {
        using var playing = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")] });
        var list = Path.Combine(folder, "list.txt");
        File.WriteAllLines(list, ["One;" + playing.Url + ";Stream;MP3", "Two;" + playing.Url + "?again;Stream;MP3"]);
        var report = Path.Combine(folder, "report.txt");

        var (exit, lines, _) = Invoke("test-all", list, "--report", report);

        Assert.Equal(0, exit);
        Assert.Equal("+++ Verification ended: 0/2 +++", lines[^1]);
        Assert.DoesNotContain("Stations with errors found!", lines);
        Assert.False(File.Exists(report));
    }

    [Theory]
    [InlineData("missing-list.txt", ExitCode.USAGE, "test-all: file not found: ")]
    [InlineData("empty.txt", ExitCode.NOT_AUDIO, "test-all: no station could be read from 'file://")]
    public void AListThatGivesNoStationsSaysSo(string name, int code, string message)
    {
        var list = Path.Combine(folder, name);
        if (name == "empty.txt")
        {
            File.WriteAllText(list, "# nothing here\n");
        }

        var (exit, _, errors) = Invoke("test-all", list);

        Assert.Equal(code, exit);
        Assert.Contains(message + (name == "empty.txt" ? new Uri(list).AbsolutePath : list), errors, StringComparison.Ordinal);
    }
}
