namespace Vantora.Engine.Platform;

/// <summary>
/// Text resources packed with the application: files in the "Resources" folder next to the
/// executable, plus any folder added for tests. A name is given without its extension, as in
/// "Radios" for "Resources/Radios.txt"; sub-folders use "/".
/// </summary>
public static class Resources
{
    private static readonly object FoldersLock = new(); // guards folders
    private static readonly List<string> folders = [Path.Combine(AppContext.BaseDirectory, "Resources")];

    /// <summary>Adds a folder searched before the packed one.</summary>
    public static void AddSearchFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        lock (FoldersLock)
        {
            folders.Remove(folder);
            folders.Insert(0, folder);
        }
    }

    /// <summary>Stops searching <paramref name="folder"/>.</summary>
    public static void RemoveSearchFolder(string folder)
    {
        lock (FoldersLock)
        {
            folders.Remove(folder);
        }
    }

    /// <summary>The resource of that name, or null when none is packed.</summary>
    public static TextAsset? Load(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains(".."))
        {
            return null;
        }

        string[] searched;
        lock (FoldersLock)
        {
            searched = folders.ToArray();
        }

        foreach (var folder in searched)
        {
            var file = Find(folder, name);
            if (file != null)
            {
                return new TextAsset(name, File.ReadAllBytes(file));
            }
        }

        return null;
    }

    private static string? Find(string folder, string name)
    {
        var basePath = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(basePath))
        {
            return basePath;
        }

        var directory = Path.GetDirectoryName(basePath);
        if (directory == null || !Directory.Exists(directory))
        {
            return null;
        }

        return Directory.EnumerateFiles(directory, Path.GetFileName(basePath) + ".*").Order(StringComparer.Ordinal).FirstOrDefault();
    }
}
