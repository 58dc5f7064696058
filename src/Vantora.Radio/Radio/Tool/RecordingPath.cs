using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Tool;

/// <summary>
/// The path of a recording: the recorder's output folder joined with a name built from what the
/// station's server sent (station name, artist, title). "/" and "\" in the name make sub-folders,
/// but the result always lies inside the output folder. A name longer than a file system takes
/// is shortened, not refused: the song is still recorded.
/// </summary>
internal static partial class RecordingPath
{
    /// <summary>
    /// UTF-8 bytes of one name at most: file systems take 255, and a split file adds " (N)".
    /// A shortened name ends in "~" and eight hex digits of the whole name's hash, so two long
    /// titles that begin alike keep apart.
    /// </summary>
    public const int MAX_NAME_BYTES = 200;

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
            .Select(segment => string.Concat(SafeText.Clean(segment).Where(c => Array.IndexOf(InvalidNameChars, c) < 0)))
            .Where(segment => segment.Length > 0 && segment != "." && segment != "..")
            .Select(Shortened)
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

    /// <summary>The file that goes on where a full <paramref name="path"/> ends: "x.wav", then "x (2).wav", "x (3).wav"…</summary>
    public static string NextPart(string path)
    {
        var extension = Path.GetExtension(path);
        var stem = path[..^extension.Length];
        var part = PartSuffix().Match(stem);
        var next = part.Success ? int.Parse(part.Groups[1].Value, CultureInfo.InvariantCulture) + 1 : 2;
        return (part.Success ? stem[..part.Index] : stem) + " (" + next.ToString(CultureInfo.InvariantCulture) + ")" + extension;
    }

    /// <summary><paramref name="path"/>, or the first of its next parts (<see cref="NextPart"/>) that names no file yet.</summary>
    public static string Unused(string path)
    {
        while (File.Exists(path) || Directory.Exists(path))
        {
            path = NextPart(path);
        }

        return path;
    }

    /// <summary>A name within <see cref="MAX_NAME_BYTES"/>: the start of it, "~", a hash of all of it, its extension.</summary>
    internal static string Shortened(string name)
    {
        if (Encoding.UTF8.GetByteCount(name) <= MAX_NAME_BYTES)
        {
            return name;
        }

        var extension = Path.GetExtension(name);
        if (extension.Length > 8)
        {
            extension = string.Empty;
        }

        var hash = "~" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..8].ToLowerInvariant();
        var room = MAX_NAME_BYTES - Encoding.UTF8.GetByteCount(hash + extension);
        var stem = new StringBuilder();
        var used = 0;
        foreach (var rune in name[..^extension.Length].EnumerateRunes())
        {
            used += rune.Utf8SequenceLength;
            if (used > room)
            {
                break;
            }

            stem.Append(rune.ToString());
        }

        return stem.ToString().TrimEnd(' ', '.') + hash + extension;
    }

    [GeneratedRegex(@" \((\d+)\)$")]
    private static partial Regex PartSuffix();
}
