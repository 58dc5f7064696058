namespace Vantora.Radio.Tool;

/// <summary>
/// The path of a recording: the recorder's output folder joined with a name built from what the
/// station's server sent (station name, artist, title). "/" and "\" in the name make sub-folders,
/// but the result always lies inside the output folder.
/// </summary>
internal static class RecordingPath
{
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Joins <paramref name="outputPath"/> (the user's setting, used as given; a part after its last
    /// separator is a prefix of the name) with <paramref name="name"/>. In the name, "..", "." and
    /// empty segments are dropped and each segment loses the characters the platform forbids in file
    /// names. Returns the full path, or null when nothing is left or the path would still lead
    /// outside the output folder. An empty <paramref name="outputPath"/> is the working directory.
    /// </summary>
    public static string? Resolve(string? outputPath, string name)
    {
        outputPath ??= string.Empty;
        var split = outputPath.LastIndexOfAny(['/', '\\']) + 1;
        var segments = (outputPath[split..] + name)
            .Replace('\\', '/')
            .Split('/')
            .Select(segment => string.Concat(segment.Where(c => Array.IndexOf(InvalidNameChars, c) < 0)))
            .Where(segment => segment.Length > 0 && segment != "." && segment != "..")
            .ToArray();
        if (segments.Length == 0)
        {
            return null;
        }

        try
        {
            var folder = Path.GetFullPath(split == 0 ? "." : outputPath[..split]);
            if (!Path.EndsInDirectorySeparator(folder))
            {
                folder += Path.DirectorySeparatorChar;
            }

            var path = Path.GetFullPath(Path.Combine([folder, .. segments]));
            return path.StartsWith(folder, PathComparison) && path.Length > folder.Length ? path : null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
