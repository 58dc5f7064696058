using System.Text;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Provider.Lists;

namespace Vantora.Radio.Util;

// The list writers as files: the texts come from the writers in Provider/Lists; each file is
// written in one operation, UTF-8 without byte-order mark. Main thread.
public abstract partial class Helper
{
    /// <summary>The notice in the second line of a text list file.</summary>
    public const string TEXT_LIST_NOTICE = TextList.NOTICE;

    /// <summary>The column line of a text list file.</summary>
    public const string TEXT_LIST_COLUMNS = TextList.COLUMNS;

    /// <summary>The maker's address in the info element of an XSPF playlist.</summary>
    public const string XSPF_INFO_URL = XSPFList.INFO_URL;

    /// <summary>The XSPF version 1 namespace.</summary>
    public const string XSPF_NAMESPACE = XSPFList.NAMESPACE;

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Writes <see cref="M3UList.Write"/> of the stations to the path. Failures are logged.</summary>
    public static void SaveAsM3U(string? path, List<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        WriteList(path, M3UList.Write(stations));
    }

    /// <summary>Writes <see cref="PLSList.Write"/> of the stations to the path. Failures are logged.</summary>
    public static void SaveAsPLS(string? path, List<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        WriteList(path, PLSList.Write(stations));
    }

    /// <summary>Writes <see cref="XSPFList.Write"/> of the stations to the path. Failures are logged.</summary>
    public static void SaveAsXSPF(string? path, List<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        WriteList(path, XSPFList.Write(stations));
    }

    /// <summary>A text for an XSPF element; see <see cref="XSPFList.Clean"/>.</summary>
    public static string cleanForXSPF(string? text) => XSPFList.Clean(text);

    /// <summary>
    /// Writes <see cref="TextList.Write"/> of the stations, dated today. Every "file://" is removed
    /// from the path first. Throws what the file system throws; the callers report it in their own words.
    /// </summary>
    internal static void WriteTextList(string path, IReadOnlyList<RadioStation> stations, string savedBy) =>
        File.WriteAllText(TextListPath(path), TextList.Write(stations, savedBy, DateTime.Now), Utf8NoBom);

    /// <summary>The file a text list is written to: the path without any "file://".</summary>
    internal static string TextListPath(string path) => path.Replace(file_prefix, string.Empty, StringComparison.Ordinal);

    private static void WriteList(string? path, string text)
    {
        try
        {
            File.WriteAllText(path!, text, Utf8NoBom);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error("Could not save file: " + path + Environment.NewLine + ex.Message);
        }
    }
}
