using System.Globalization;
using System.Text.RegularExpressions;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>
/// Stateless helpers of the common library: paths and files, URLs and text, formatting, colours,
/// name resolution, the TLS certificate check and the platform flags. Not instantiated;
/// subsystems derive their own helper from it so that one name reaches both sets.
/// Everything here may be called from any thread unless a member says otherwise.
/// </summary>
public abstract partial class BaseHelper
{
    /// <summary>The culture for culture-fixed formatting by callers.</summary>
    public static readonly CultureInfo BaseCulture = new("en-US");

    /// <summary>A line break: CR LF, a lone CR or a lone LF (CR LF tried first).</summary>
    public static readonly Regex lineEndingsRegex = new("\r\n|\r|\n", RegexOptions.Compiled);

    /// <summary>Matches a run of white space.</summary>
    public static readonly Regex cleanSpacesRegex = new(@"\s+", RegexOptions.Compiled);

    /// <summary>Matches a markup tag such as &lt;b&gt;.</summary>
    public static readonly Regex cleanTagsRegex = new("<.*?>", RegexOptions.Compiled);

    /// <summary>The scheme of a local file address.</summary>
    public const string file_prefix = "file://";

    /// <summary>Lets the helpers of a product extend this one.</summary>
    protected BaseHelper()
    {
    }

    /// <summary>
    /// Cleans a folder path: trimmed, "/" separators, a trailing "/" when asked, and without the
    /// characters the platform forbids in paths. Empty or absent input is returned unchanged.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(path))]
    public static string? ValidatePath(string? path, bool addEndDelimiter = true)
    {
        if (string.IsNullOrEmpty(path))
        {
            return path;
        }

        var result = path.Trim().Replace('\\', '/');
        if (addEndDelimiter && !result.EndsWith('/'))
        {
            result += "/";
        }

        return RemoveChars(result, Path.GetInvalidPathChars());
    }

    /// <summary>
    /// Cleans a file path: the folder part as <see cref="ValidatePath"/> does, the file name without
    /// the characters the platform forbids in file names. Empty or absent input is returned unchanged.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(path))]
    public static string? ValidateFile(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return path;
        }

        var result = ValidatePath(path, true);
        if (result.EndsWith('\\') || result.EndsWith('/'))
        {
            result = result[..^1];
        }

        var nameStart = result.LastIndexOf('/') + 1;
        return result[..nameStart] + RemoveChars(result[nameStart..], Path.GetInvalidFileNameChars());
    }

    /// <summary>
    /// A URL for a file path: addresses stay addresses, local paths get "file://" in front; blanks
    /// are written as "%20". Empty or absent input is returned unchanged.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(path))]
    public static string? ValidURLFromFilePath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return path;
        }

        var url = ValidateFile(path).Replace(" ", "%20").Replace('\\', '/');
        return isValidURL(path) ? url : file_prefix + url;
    }

    /// <summary>
    /// The files in a folder (and its sub-folders when <paramref name="isRecursive"/>), all of them
    /// when no extension (or "*" / "*.*") is given, else those with the given extensions sorted by
    /// path. Logs a warning and returns an empty array when the folder cannot be scanned.
    /// </summary>
    public static string[] GetFiles(string? path, bool isRecursive = false, params string[]? extensions)
    {
        if (string.IsNullOrEmpty(path))
        {
            return [];
        }

        try
        {
            var folder = ValidatePath(path, true);
            var option = isRecursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
            if (extensions == null || extensions.Length == 0 || extensions.Any(e => e is "*" or "*.*"))
            {
                return Directory.GetFiles(folder, "*", option);
            }

            var files = new List<string>();
            foreach (var extension in extensions)
            {
                files.AddRange(Directory.GetFiles(folder, "*." + extension, option));
            }

            files.Sort(StringComparer.CurrentCulture);
            return [.. files];
        }
        catch (Exception ex)
        {
            Log.Warning("Could not scan the path for files: " + ex.Message);
            return [];
        }
    }

    /// <summary>
    /// The folders in a folder (and below it when <paramref name="isRecursive"/>). Logs a warning
    /// and returns an empty array when the folder cannot be scanned.
    /// </summary>
    public static string[] GetDirectories(string? path, bool isRecursive = false)
    {
        if (string.IsNullOrEmpty(path))
        {
            return [];
        }

        try
        {
            var option = isRecursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
            return Directory.GetDirectories(ValidatePath(path, true), "*", option);
        }
        catch (Exception ex)
        {
            Log.Warning("Could not scan the path for directories: " + ex.Message);
            return [];
        }
    }

    /// <summary>
    /// Copies (or moves) a file, creating the output's folder and replacing an existing output.
    /// Failures are logged as errors. Copying a file onto itself leaves it as it is.
    /// </summary>
    public static void FileCopy(string? inputFile, string? outputFile, bool move = false)
    {
        if (string.IsNullOrEmpty(outputFile))
        {
            return;
        }

        if (!File.Exists(inputFile))
        {
            Log.Error("Input file does not exists: " + inputFile);
            return;
        }

        try
        {
            // Deleting the output first would delete the only copy when both name the same file.
            if (string.Equals(Path.GetFullPath(inputFile), Path.GetFullPath(outputFile), PathComparison))
            {
                return;
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(outputFile));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (File.Exists(outputFile))
            {
                if (BaseConstants.DEV_DEBUG)
                {
                    Log.Warning("Overwrite output file: " + outputFile);
                }

                File.Delete(outputFile);
            }

            File.Copy(inputFile, outputFile);
            if (move)
            {
                File.Delete(inputFile);
            }
        }
        catch (Exception ex)
        {
            Log.Error("Could not copy file!" + Environment.NewLine + ex.Message);
        }
    }

    /// <summary>Opens a file with the desktop's default application; logs a warning where there is none.</summary>
    public static void OpenFile(string? file)
    {
        if (string.IsNullOrEmpty(file))
        {
            return;
        }

        if (!DesktopShell.Open(file))
        {
            Log.Warning("'OpenFile' is not supported on the current platform!");
        }
    }

    /// <summary>Shows a file in the desktop's file browser; logs a warning where there is none.</summary>
    public static void ShowFileLocation(string? file)
    {
        if (string.IsNullOrEmpty(file))
        {
            return;
        }

        if (!DesktopShell.Reveal(file))
        {
            Log.Warning("'ShowFileLocation' is not supported on the current platform!");
        }
    }

    /// <summary>
    /// Where the read-only data files shipped with the application lie: inside the package on
    /// Android (a "jar:file://" URL), else the ordinary folder next to the program.
    /// </summary>
    public static string StreamingAssetsPath =>
        isAndroidPlatform ? "jar:file://" + Application.dataPath + "!/assets/" : Application.streamingAssetsPath;

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static string RemoveChars(string text, char[] forbidden) =>
        text.IndexOfAny(forbidden) < 0 ? text : string.Concat(text.Where(c => Array.IndexOf(forbidden, c) < 0));
}
