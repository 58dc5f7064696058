/*
 * Runs the built RaylibRadio sample as a separate process against a local station and judges it by
 * its exit code and printed lines. SamplePath locates the sample's dll, which must already be
 * built for the same configuration and framework as these tests.
 */
using System.Diagnostics;
using Tunewell.Station;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests.Samples;

public class RaylibRadioTests
{
    // The sample's build beside this one: samples/RaylibRadio/bin/<configuration>/<framework>/.
    private static string SamplePath()
    {
        // The last folder of the test's output path names the framework and its parent the
        // configuration.
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var root = output;
        while (!File.Exists(Path.Combine(root.FullName, "Tunewell.sln")))
        {
            root = root.Parent ?? throw new DirectoryNotFoundException("The repository root was not found above " + AppContext.BaseDirectory);
        }

        return Path.Combine(root.FullName, "samples", "RaylibRadio", "bin", configuration, framework, "RaylibRadio.dll");
    }

    [Fact]
    public async Task The_sample_plays_a_station_and_follows_its_titles()
    {
        using var server = StationServer.Start(new StationOptions { Files = Files("song-a.mp3", "song-b.mp3"), MetaInt = 1024 });
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { SamplePath(), server.Url, "8", "--no-device" })
        {
            start.ArgumentList.Add(argument);
        }

        using var sample = Process.Start(start)!;
        // Both pipes are drained while the sample runs, because a full pipe would block it and it
        // would not exit.
        var output = sample.StandardOutput.ReadToEndAsync();
        var errors = sample.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await sample.WaitForExitAsync(patience.Token);
        // Trimming also drops the '\r' of Windows line ends, which the exact match on the
        // "Playing" line needs.
        var lines = (await output).Split('\n', StringSplitOptions.TrimEntries);

        Assert.True(sample.ExitCode == 0, await output + await errors);
        Assert.Contains("Playing 44100 Hz, 2 channels", lines);
        var titles = lines.Where(l => l.StartsWith("Title: ", StringComparison.Ordinal)).ToList();
        Assert.True(titles.Count >= 2 && titles[0].Contains("Song A") && titles[1].Contains("Song B"), string.Join("\n", lines));
        // Single also fails the test when the summary is missing or printed twice.
        var summary = lines.Single(l => l.StartsWith("Read ", StringComparison.Ordinal));
        Assert.DoesNotContain("peak 0.00", summary);
    }
}
