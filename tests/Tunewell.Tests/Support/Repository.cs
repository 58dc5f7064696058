namespace Tunewell.Tests;

/// <summary>The folder of the repository the tests were built from (the one holding Tunewell.sln).</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Tunewell.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("Tunewell.sln not found above " + AppContext.BaseDirectory);
    }
}
