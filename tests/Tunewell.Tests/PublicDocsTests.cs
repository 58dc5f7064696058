/*
 * Builds a one-class probe project in a temporary folder that imitates the repository's layout,
 * once with the documentation switch on and once with it off. The test copies the real build files
 * in, writes the probe, and judges the exit code and output that Build returns.
 */
using System.Diagnostics;
using Xunit;

namespace Tunewell.Tests;

/// <summary>
/// The repository's build files as a library under src/ meets them: with RequirePublicDocs set in
/// its project file, a public member without an XML comment fails the build; without it, it builds.
/// </summary>
public sealed class PublicDocsTests : IDisposable
{
    private static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(5);

    private readonly string work = Directory.CreateTempSubdirectory("tunewell-docs-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_undocumented_public_member_fails_only_a_project_that_requires_documentation(bool requireDocs)
    {
        // MSBuild searches upwards from the project for these files, so at the work root they
        // apply to src/Probe as they do to a library in the repository.
        foreach (var file in new[] { "Directory.Build.props", "Directory.Build.targets" })
        {
            File.Copy(Path.Combine(Repository.Root, file), Path.Combine(work, file));
        }

        var project = Directory.CreateDirectory(Path.Combine(work, "src", "Probe")).FullName;
        // No target framework is given here; it has to come from the copied build files.
        File.WriteAllText(Path.Combine(project, "Probe.csproj"),
            "<Project Sdk=\"Microsoft.NET.Sdk\"><PropertyGroup>" +
            $"<RequirePublicDocs>{(requireDocs ? "true" : "false")}</RequirePublicDocs>" +
            "</PropertyGroup></Project>");
        // The class is documented and its property is not, so the property is the one member that
        // can raise CS1591.
        File.WriteAllText(Path.Combine(project, "Probe.cs"),
            "namespace Probe;\n/// <summary>Documented.</summary>\npublic static class Shelf\n{\n    public static int Undocumented => 1;\n}\n");

        var (exitCode, output) = Build(project);

        if (requireDocs)
        {
            Assert.NotEqual(0, exitCode);
            // The code and member name show that the build failed for the missing comment and not
            // for some other reason.
            Assert.Contains("error CS1591", output);
            Assert.Contains("Shelf.Undocumented", output);
        }
        else
        {
            Assert.True(exitCode == 0, output);
        }
    }

    private static (int ExitCode, string Output) Build(string project)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = project };
        info.ArgumentList.Add("build");
        // A build server of one run must not outlive it or serve another checkout.
        info.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        // Reading starts before the wait, so a full pipe can't stall the build.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(BuildLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet build did not end within " + BuildLimit.TotalMinutes + " minutes");
        }

        // The exit code is returned, not asserted, because failure is the expected result in one
        // of the two cases.
        return (process.ExitCode, output.Result + error.Result);
    }
}
