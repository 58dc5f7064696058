using System.Text.Json;
using Vantora.Engine.Core;
using Xunit;

namespace Vantora.Engine.Tests;

/// <summary>The engine builds without the window library or the host: only the host calls Raylib.</summary>
public sealed class EngineWallTests
{
    private static readonly string[] HostSide = ["Raylib-cs", "Vantora.Engine.Host"];

    [Fact]
    public void TheEngineAssemblyReferencesNeitherRaylibNorTheHost()
    {
        var references = typeof(Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();

        Assert.Contains("FftSharp", references);
        Assert.All(HostSide, name => Assert.DoesNotContain(name, references));
    }

    [Fact]
    public void ABuildOfTheEngineAloneBringsNoRaylibPackage()
    {
        // The test project's dependency file lists everything the engine pulls in, packages too,
        // whether or not a type of them is used; it is written afresh by every build.
        var depsFile = Path.Combine(AppContext.BaseDirectory, "Vantora.Engine.Tests.deps.json");
        using var deps = JsonDocument.Parse(File.ReadAllText(depsFile));
        var libraries = deps.RootElement.GetProperty("libraries").EnumerateObject().Select(l => l.Name.Split('/')[0]).ToArray();

        Assert.Contains("Vantora.Engine", libraries);
        Assert.All(HostSide, name => Assert.DoesNotContain(name, libraries));
    }
}
