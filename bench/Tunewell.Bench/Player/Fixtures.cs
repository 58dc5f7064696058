namespace Tunewell.Bench.Player;

/// <summary>The committed audio fixtures, copied next to the benchmark assembly.</summary>
internal static class Fixtures
{
    public static string Path(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", name);
}
