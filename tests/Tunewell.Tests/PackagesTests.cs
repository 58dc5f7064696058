/*
 * Packs five libraries and the tool into a feed folder under a temporary work folder, inspects the
 * library packages, then builds and runs a generated console program and installs the tool from
 * that feed. The order matters: packing fills the feed that the consumer's restore and the tool
 * install read later, and one version string ties the steps together. External commands go through
 * Run, which throws on a time-out and fails the test on a non-zero exit, so a step starts only
 * after the previous one succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using Tunewell.Station;
using Xunit;
using Xunit.Abstractions;

namespace Tunewell.Tests;

/// <summary>
/// The packages as a user gets them: packed from the sources, a program built against the packages
/// (not the projects) plays the local station, and the tool installed from the same folder answers
/// with the packages' version. One test, since it packs and builds everything once.
/// </summary>
public sealed class PackagesTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>
    /// Applies to each command separately; the test runs ten of them, so it can last longer than
    /// this in total.
    /// </summary>
    private static readonly TimeSpan CommandLimit = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Each name serves as project folder, project file, package id and assembly name, so all four
    /// must agree. The tool is appended for packing only, because a tool package keeps its
    /// assemblies under tools/ and would not pass AssertComplete.
    /// </summary>
    private static readonly string[] Libraries = ["Vantora.Engine", "Vantora.Engine.Host", "Vantora.Radio.Streaming", "Vantora.Radio.Streaming.NAudio", "Vantora.Radio"];

    private readonly string work = Directory.CreateTempSubdirectory("tunewell-packages-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public void A_program_built_on_the_packages_plays_the_local_station_and_the_tool_tells_their_version()
    {
        // A version of this run's own: a package of the same version in a cache can never stand in for the one packed here.
        var suffix = "check" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        // Pack receives only the suffix, so the projects' own version prefix must equal this
        // constant. With a constant of 1.2.3 the expected file is
        // Vantora.Radio.1.2.3-check<time>.nupkg; if the two drift apart, AssertComplete finds no
        // such file.
        var version = Vantora.Radio.Util.Constants.ASSET_VERSION + "-" + suffix;
        var feed = Path.Combine(work, "feed");
        foreach (var project in Libraries.Append("Tunewell"))
        {
            // The artifacts path keeps build output out of the source tree. The suffix is a global
            // property, so it also reaches referenced projects, and the dependencies written into
            // each package carry the same version.
            Run("dotnet", "pack", Path.Combine(Repository.Root, "src", project, project + ".csproj"), "-c", "Release",
                "--artifacts-path", Path.Combine(work, "artifacts"), "-o", feed, "-p:VersionSuffix=" + suffix);
        }

        foreach (var library in Libraries)
        {
            AssertComplete(Path.Combine(feed, library + "." + version + ".nupkg"), library);
            // Symbols are packed as a separate file beside the package, so AssertComplete can't
            // see them.
            Assert.True(File.Exists(Path.Combine(feed, library + "." + version + ".snupkg")), library + " has no symbol package");
        }

        var consumer = WriteConsumer(feed, version);
        // Restoring into a folder of this run makes NuGet extract the packages from the configured
        // sources instead of using what is already unpacked on the machine.
        Run("dotnet", "build", consumer, "-c", "Release", "--packages", Path.Combine(work, "packages"));
        // Has to follow the build, whose restore writes the file that is read here.
        AssertBuiltFromPackages(consumer);
        // The server must stay up until the consumer has exited, since the program connects to it
        // twice: once through the player and once through the NAudio provider.
        using (var station = StationServer.Start(new StationOptions { Files = [Station.Fixtures.Path("song-a.mp3")], Titles = ["Artist A - Song A"] }))
        {
            var played = Run("dotnet", Path.Combine(consumer, "bin", "Release", "net10.0", "Consumer.dll"), station.Url);
            // The program truncates the play time to an integer, so anything from 2.0 to just
            // under 3.0 seconds prints as 2. The title can only come from the station's stream, as
            // the program is given nothing but the address.
            Assert.Contains("played 2 s of Artist A - Song A", played, StringComparison.Ordinal);
            Assert.Contains("NAudio read ", played, StringComparison.Ordinal);
        }

        var tools = Path.Combine(work, "tools");
        // A tool path keeps the install inside the work folder, away from the user's global tools.
        // The version is named because a prerelease is not picked by default.
        Run("dotnet", "tool", "install", "Tunewell", "--tool-path", tools, "--add-source", feed, "--version", version);
        Assert.Equal(version, Run(Path.Combine(tools, OperatingSystem.IsWindows() ? "tunewell.exe" : "tunewell"), "--version").Trim());
    }

    /// <summary>A console program that plays a station as the package readme shows, then says what it heard.</summary>
    private string WriteConsumer(string feed, string version)
    {
        var folder = Path.Combine(work, "consumer");
        Directory.CreateDirectory(folder);
        // Vantora.Engine and Vantora.Radio.Streaming are left out on purpose of the references:
        // they must arrive as dependencies of these three, which AssertBuiltFromPackages then
        // confirms.
        File.WriteAllText(Path.Combine(folder, "Consumer.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>Exe</OutputType>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
                <ImplicitUsings>enable</ImplicitUsings>
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="Vantora.Radio" Version="{version}" />
                <PackageReference Include="Vantora.Engine.Host" Version="{version}" />
                <PackageReference Include="Vantora.Radio.Streaming.NAudio" Version="{version}" />
              </ItemGroup>
            </Project>
            """);

        // The repository's build settings stop here; the packed folder and the machine's own cache are the sources, so it builds offline.
        File.WriteAllText(Path.Combine(folder, "Directory.Build.props"), "<Project />");
        File.WriteAllText(Path.Combine(folder, "Directory.Build.targets"), "<Project />");
        // The global packages folder has the id/version layout that NuGet accepts as a local
        // source, so third-party dependencies already restored on this machine are found there.
        File.WriteAllText(Path.Combine(folder, "nuget.config"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <packageSources>
                <add key="packed" value="{feed}" />
                <add key="machine" value="{GlobalPackages()}" />
              </packageSources>
            </configuration>
            """);
        // The loop ends after 2 s of play, on a player failure or after 60 s, well inside
        // CommandLimit, so a stalled player ends by itself with exit code 1 and Run quotes its
        // log. The NAudio part asks for one second of sound: at 44100 Hz and 2 channels, 88200
        // floats.
        File.WriteAllText(Path.Combine(folder, "Program.cs"), """
            using Vantora.Engine.Audio;
            using Vantora.Engine.Core;
            using Vantora.Engine.Host;
            using Vantora.Engine.Platform;
            using Vantora.Radio;
            using Vantora.Radio.Model;

            Log.ConsoleEnabled = true;
            AudioSystem.RegisterDevice(new RaylibAudioDevice()); AudioSystem.Start();
            var radio = new GameObject("radio"); radio.AddComponent<AudioSource>();
            var player = radio.AddComponent<RadioPlayer>();
            player.Station = new RadioStation { Url = args[0] }; player.Play();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (player.PlayTime < 2 && player.ErrorKind == PlayerFailure.None && clock.Elapsed.TotalSeconds < 60) { Runtime.Step(1 / 60f); Thread.Sleep(16); }
            Console.WriteLine("played " + (int)player.PlayTime + " s of " + player.RecordInfo.StreamTitle);
            await using (var stream = await Vantora.Radio.Streaming.RadioStream.OpenAsync(args[0]))
            {
                var provider = new Vantora.Radio.Streaming.NAudio.RadioSampleProvider(stream);
                Console.WriteLine("NAudio read " + provider.Read(new float[provider.WaveFormat.SampleRate * provider.WaveFormat.Channels]) + " samples");
            }

            return player.PlayTime >= 2 ? 0 : 1;
            """);
        return folder;
    }

    /// <summary>What a user sees of a library package: its readme, its licence, a real description, the documentation beside the assembly.</summary>
    private static void AssertComplete(string package, string library)
    {
        // Throws when the package is missing, so a wrong name or version already fails here.
        using var zip = System.IO.Compression.ZipFile.OpenRead(package);
        var entries = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Contains("README.md", entries);
        Assert.Contains("lib/net10.0/" + library + ".dll", entries);
        Assert.Contains("lib/net10.0/" + library + ".xml", entries);
        using var nuspec = new StreamReader(zip.GetEntry(library + ".nuspec")!.Open());
        var text = nuspec.ReadToEnd();
        Assert.Contains("<license type=\"expression\">MIT</license>", text, StringComparison.Ordinal);
        Assert.Contains("<readme>README.md</readme>", text, StringComparison.Ordinal);
        // Pack writes this placeholder when a project sets no description.
        Assert.DoesNotContain("Package Description", text, StringComparison.Ordinal);
        Assert.Contains("<tags>", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads what restore resolved, since a successful build alone does not tell where the
    /// libraries came from.
    /// </summary>
    private static void AssertBuiltFromPackages(string consumer)
    {
        var assets = File.ReadAllText(Path.Combine(consumer, "obj", "project.assets.json"));
        foreach (var library in Libraries)
        {
            // The slash ends the package id: "Vantora.Radio/ is not satisfied by an entry for
            // Vantora.Radio.Streaming, which has a dot there.
            Assert.Contains("\"" + library + "/", assets, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("\"type\": \"project\"", assets, StringComparison.Ordinal);
    }

    /// <summary>
    /// NuGet's own rule: the environment variable wins, and unset or empty falls back to the folder
    /// in the user's profile.
    /// </summary>
    private static string GlobalPackages() =>
        Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set
            ? set
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    /// <summary>Runs a command to its end within the limit; its output is the test's log, and a failure quotes it.</summary>
    private string Run(string file, params string[] arguments)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = work,
        };
        foreach (var argument in arguments)
        {
            // The list quotes each argument as needed, so paths with spaces stay whole.
            info.ArgumentList.Add(argument);
        }

        // A build server of one run must not outlive it or serve another checkout.
        info.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var process = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
        // Both reads start before the wait; otherwise a child that fills one pipe's buffer would
        // block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(CommandLimit))
        {
            // The dotnet command starts children of its own, which could outlive it and keep files
            // in the work folder open.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " " + string.Join(" ", arguments) + " did not end within " + CommandLimit.TotalMinutes + " minutes");
        }

        var text = output.Result + error.Result;
        log.WriteLine("> " + file + " " + string.Join(" ", arguments) + Environment.NewLine + text);
        Assert.True(process.ExitCode == 0, file + " " + string.Join(" ", arguments) + " exited " + process.ExitCode + ":" + Environment.NewLine + text);
        // Standard output alone, so that nothing on the error stream disturbs the comparison of
        // the tool's version.
        return output.Result;
    }
}
