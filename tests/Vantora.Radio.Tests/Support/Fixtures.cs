namespace Vantora.Radio.Tests.Tool;

/// <summary>The committed test files (tests/fixtures), copied beside the test assembly.</summary>
public static class Fixtures
{
    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", name);
}
