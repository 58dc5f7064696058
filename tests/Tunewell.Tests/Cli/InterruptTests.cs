using System.Buffers.Binary;
using System.Diagnostics;
using Tunewell.Cli;
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Cli;

/// <summary>Ctrl+C, SIGTERM and SIGHUP end a verb in order: what it was writing is closed with valid headers.</summary>
public sealed class InterruptTests : IDisposable
{
    /// <summary>
    /// Bounds each wait, so a hanging child fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-interrupt-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SignalTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public async Task A_signal_to_quit_during_a_recording_closes_the_file_with_a_valid_header(string signal)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Titles = ["Artist A - Song A"] });
        using var process = Start("record", server.Url, folder);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();

        await WaitForRecording(process, error, 64 * 1024);
        Kill(process, signal);

        Assert.True(process.WaitForExit(Limit), "the recorder did not stop after SIG" + signal);
        Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + await error.WaitAsync(Limit));
        var file = Assert.Single(Directory.GetFiles(folder, "*.wav"));
        var bytes = File.ReadAllBytes(file);
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((uint)(bytes.Length - 44), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Contains("Saved " + file, await output.WaitAsync(Limit), StringComparison.Ordinal);
    }

    [SignalFact]
    public async Task A_killed_recording_keeps_a_header_that_states_all_but_its_last_second_or_so()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Titles = ["Artist A - Song A"] });
        using var process = Start("record", server.Url, folder);
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();

        const int byteRate = 44100 * 4;
        await WaitForRecording(process, error, 44 + 3 * byteRate);
        Kill(process, "KILL");

        Assert.True(process.WaitForExit(Limit), "the recorder outlived SIGKILL");
        var bytes = File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "*.wav")));
        var stated = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(stated + 36, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.InRange(stated, bytes.Length - 44 - 2.5 * byteRate, bytes.Length - 44);
        Assert.Equal(0u, stated % 4);
    }

    [SignalFact]
    public async Task Ctrl_c_before_any_audio_came_says_that_nothing_was_recorded()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Answer = StationAnswer.Never });
        using var process = Start("record", server.Url, folder);
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();

        await WaitForConnection(server, process);

        Kill(process, "INT");

        Assert.True(process.WaitForExit(Limit), "the recorder did not stop after Ctrl+C");
        Assert.Equal(ExitCode.INTERRUPTED, process.ExitCode);
        Assert.Contains("record: stopped before any audio came, so nothing was recorded.", await error.WaitAsync(Limit), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder, "*.wav"));
    }

    [SignalFact]
    public async Task Ctrl_c_while_connecting_says_it_was_interrupted()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Answer = StationAnswer.Never });
        using var process = Start("play", server.Url);
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        await WaitForConnection(server, process);

        Kill(process, "INT");

        Assert.True(process.WaitForExit(Limit), "play did not stop after Ctrl+C");
        Assert.Equal(ExitCode.INTERRUPTED, process.ExitCode);
        var errors = await error.WaitAsync(Limit);
        Assert.Contains("play: Interrupted while connecting to \"" + server.Url + "\"; nothing was played.", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("no audio arrived", errors, StringComparison.Ordinal);
        Assert.StartsWith("Station: ", (await output.WaitAsync(Limit)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
    }

    [SignalFact]
    public async Task Ctrl_c_stops_test_all_and_writes_the_report_of_what_it_tried()
    {
        using var refusing = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], ErrorStatus = 404 });
        using var silent = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], Answer = StationAnswer.Never });
        var list = Path.Combine(folder, "list.txt");
        File.WriteAllLines(list, ["Refusing;" + refusing.Url + ";Stream;MP3", "Silent;" + silent.Url + ";Stream;MP3", "Never tried;" + silent.Url + "?third;Stream;MP3"]);
        var report = Path.Combine(folder, "report.txt");
        using var process = Start("test-all", list, "--report", report);
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        await WaitForConnection(silent, process);

        Kill(process, "INT");

        Assert.True(process.WaitForExit(Limit), "test-all did not stop after Ctrl+C");
        Assert.Equal(ExitCode.INTERRUPTED, process.ExitCode);
        Assert.Contains("test-all: interrupted after trying 2 of 3 stations (1 failed).", await error.WaitAsync(Limit), StringComparison.Ordinal);
        var written = File.ReadAllLines(report);
        Assert.Contains(written, l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains("Refusing", StringComparison.Ordinal));
        Assert.Equal("Interrupted: 2 of 3 stations were tried; the others were not.", written[^1]);
    }

    private async Task WaitForRecording(Process process, Task<string> error, long bytes)
    {
        var clock = Stopwatch.StartNew();
        while (!Directory.EnumerateFiles(folder, "*.wav").Any(f => new FileInfo(f).Length > bytes))
        {
            Assert.True(clock.Elapsed < Limit && !process.HasExited, "no recording grew within the limit: " + (process.HasExited ? await error.WaitAsync(Limit) : ""));
            await Task.Delay(50);
        }
    }

    private static async Task WaitForConnection(StationServer server, Process process)
    {
        var clock = Stopwatch.StartNew();
        while (server.ConnectionsAccepted == 0)
        {
            Assert.True(clock.Elapsed < Limit && !process.HasExited, "no connection came within the limit");
            await Task.Delay(50);
        }
    }

    private static void Kill(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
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
            info.ArgumentList.Add("--default-signal=INT,TERM,HUP");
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
