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
        // The refusing station's address carries a password: the report and the lines show it masked.
        var withPassword = refusing.Url.Replace("http://", "http://alice:s3cretPW@", StringComparison.Ordinal);
        File.WriteAllLines(list, ["Playing;" + playing.Url + ";Stream;MP3", "Refusing;" + withPassword + ";Stream;MP3"]);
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
        Assert.Contains("alice:***@127.0.0.1", written, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cretPW", written + string.Join("\n", lines) + errors, StringComparison.Ordinal);
        Assert.Contains("s3cretPW", File.ReadAllText(list), StringComparison.Ordinal);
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

    [Fact]
    public void StationsOfEveryFormatPlayUnderTheFormatTheirListNames()
    {
        (string File, string Format)[] stations =
            [("song-a.opus", "OPUS"), ("song-a.flac", "FLAC"), ("song-a.oga", "OGG_FLAC"), ("aac/song-ms-96.aac", "AAC")];
        var servers = stations.Select(s => StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", s.File)] })).ToList();
        try
        {
            var list = Path.Combine(folder, "list.txt");
            File.WriteAllLines(list, stations.Select((s, i) => s.Format + ";" + servers[i].Url + ";Stream;" + s.Format));

            var (exit, lines, _) = Invoke("test-all", list, "--report", Path.Combine(folder, "report.txt"));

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
    [InlineData("missing-list.txt", "test-all: file not found: ")]
    [InlineData("empty.txt", "test-all: no station could be read from 'file://")]
    public void AListThatGivesNoStationsSaysSo(string name, string message)
    {
        var list = Path.Combine(folder, name);
        if (name == "empty.txt")
        {
            File.WriteAllText(list, "# nothing here\n");
        }

        var (exit, _, errors) = Invoke("test-all", list);

        Assert.Equal(1, exit);
        Assert.Contains(message + (name == "empty.txt" ? new Uri(list).AbsolutePath : list), errors, StringComparison.Ordinal);
    }
}
