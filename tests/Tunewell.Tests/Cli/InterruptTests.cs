using System.Buffers.Binary;
using System.Diagnostics;
using Tunewell.Cli;
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Cli;

/// <summary>Ctrl+C ends a verb in order: what it was writing is closed with valid headers.</summary>
public sealed class InterruptTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-interrupt-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Ctrl_c_during_a_recording_closes_the_file_with_a_valid_header()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return; // SIGINT is sent with kill(1)
        }

        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Titles = ["Artist A - Song A"] });
        using var process = Start("record", server.Url, folder);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();

        var clock = Stopwatch.StartNew();
        while (!Directory.EnumerateFiles(folder, "*.wav").Any(f => new FileInfo(f).Length > 64 * 1024))
        {
            Assert.True(clock.Elapsed < Limit && !process.HasExited, "no recording grew within the limit: " + (process.HasExited ? error.Result : ""));
            Thread.Sleep(50);
        }

        using (var kill = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit(5000);
        }

        Assert.True(process.WaitForExit(Limit), "the recorder did not stop after Ctrl+C");
        Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + error.Result);
        var file = Assert.Single(Directory.GetFiles(folder, "*.wav"));
        var bytes = File.ReadAllBytes(file);
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((uint)(bytes.Length - 44), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Contains("Saved " + file, output.Result, StringComparison.Ordinal);
    }

    [Fact]
    public void Ctrl_c_before_any_audio_came_says_that_nothing_was_recorded()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return; // SIGINT is sent with kill(1)
        }

        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Answer = StationAnswer.Never });
        using var process = Start("record", server.Url, folder);
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();

        var clock = Stopwatch.StartNew();
        while (server.ConnectionsAccepted == 0)
        {
            Assert.True(clock.Elapsed < Limit && !process.HasExited, "the recorder did not connect within the limit");
            Thread.Sleep(50);
        }

        using (var kill = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit(5000);
        }

        Assert.True(process.WaitForExit(Limit), "the recorder did not stop after Ctrl+C");
        Assert.Equal(ExitCode.INTERRUPTED, process.ExitCode);
        Assert.Contains("record: stopped before any audio came, so nothing was recorded.", error.Result, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder, "*.wav"));
    }

    [Fact]
    public void Ctrl_c_while_connecting_says_it_was_interrupted()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return; // SIGINT is sent with kill(1)
        }

        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Answer = StationAnswer.Never });
        using var process = Start("play", server.Url);
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        WaitForConnection(server, process);

        Interrupt(process);

        Assert.True(process.WaitForExit(Limit), "play did not stop after Ctrl+C");
        Assert.Equal(ExitCode.INTERRUPTED, process.ExitCode);
        Assert.Contains("play: Interrupted while connecting to \"" + server.Url + "\"; nothing was played.", error.Result, StringComparison.Ordinal);
        Assert.DoesNotContain("no audio arrived", error.Result, StringComparison.Ordinal);
        Assert.StartsWith("Station: ", output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Ctrl_c_stops_test_all_and_writes_the_report_of_what_it_tried()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return; // SIGINT is sent with kill(1)
        }

        using var refusing = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], ErrorStatus = 404 });
        using var silent = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Answer = StationAnswer.Never });
        var list = Path.Combine(folder, "list.txt");
        File.WriteAllLines(list, ["Refusing;" + refusing.Url + ";Stream;MP3", "Silent;" + silent.Url + ";Stream;MP3", "Never tried;" + silent.Url + "?third;Stream;MP3"]);
        var report = Path.Combine(folder, "report.txt");
        using var process = Start("test-all", list, "--report", report);
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        WaitForConnection(silent, process);

        Interrupt(process);

        Assert.True(process.WaitForExit(Limit), "test-all did not stop after Ctrl+C");
        Assert.Equal(ExitCode.INTERRUPTED, process.ExitCode);
        Assert.Contains("test-all: interrupted after trying 2 of 3 stations (1 failed).", error.Result, StringComparison.Ordinal);
        var written = File.ReadAllLines(report);
        Assert.Contains(written, l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains("Refusing", StringComparison.Ordinal));
        Assert.Equal("Interrupted: 2 of 3 stations were tried; the others were not.", written[^1]);
    }

    private static void WaitForConnection(StationServer server, Process process)
    {
        var clock = Stopwatch.StartNew();
        while (server.ConnectionsAccepted == 0)
        {
            Assert.True(clock.Elapsed < Limit && !process.HasExited, "no connection came within the limit");
            Thread.Sleep(50);
        }
    }

    private static void Interrupt(Process process)
    {
        using var kill = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit(5000);
    }

    private static Process Start(params string[] arguments)
    {
        var info = new ProcessStartInfo(OperatingSystem.IsLinux() ? "env" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        // A test host started as a background job of a script ignores SIGINT, and so would the
        // application it starts: the runtime keeps an inherited ignore, as every Unix program does.
        // A Ctrl+C comes to a foreground process, whose SIGINT is at its default: start it so.
        if (OperatingSystem.IsLinux())
        {
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tunewell.dll"));
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("The application did not start.");
    }
}
