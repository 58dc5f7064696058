using System.Globalization;
using System.Text;
using System.Xml;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;

namespace Vantora.Radio.Util;

// The list writers: the text list file, M3U, PLS and XSPF. Main thread; each file is written in
// one operation, UTF-8 without byte-order mark, every line ending with the platform line break.
public abstract partial class Helper
{
    /// <summary>The notice in the second line of a text list file.</summary>
    public const string TEXT_LIST_NOTICE = "Station list of " + Constants.ASSET_NAME + ", internet radio for games and apps";

    /// <summary>The column line of a text list file.</summary>
    public const string TEXT_LIST_COLUMNS =
        "Name;Url;DataFormat;AudioFormat;Station (optional);Genres (optional);Bitrate (in kbit/s, optional);" +
        "Rating (0-5, optional);Description (optional);ExcludeCodec (optional);ChunkSize (in KB, optional);BufferSize (in KB, optional)";

    /// <summary>The maker's address in the info element of an XSPF playlist.</summary>
    public const string XSPF_INFO_URL = "https://tunewell.example/";

    /// <summary>The XSPF version 1 namespace.</summary>
    public const string XSPF_NAMESPACE = "http://xspf.org/ns/0/";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>
    /// Writes an M3U playlist: "#EXTM3U", then "#EXTINF:0," + name and the address of each station
    /// that has one. Names and addresses lose their control characters: a line break in them would
    /// end the line. Failures are logged.
    /// </summary>
    public static void SaveAsM3U(string? path, List<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        var nl = Environment.NewLine;
        var text = new StringBuilder(64 + (stations.Count * 96)).Append(Constants.M3U_EXT_ID).Append(nl);
        foreach (var station in stations)
        {
            var url = SafeText.Clean(station.Url);
            if (url.Trim().Length == 0)
            {
                // An empty line would be dropped, and the reader would take the next title line for the address.
                continue;
            }

            text.Append(Constants.M3U_EXT_INF_ID).Append(":0,").Append(SafeText.Clean(station.Name)).Append(nl);
            text.Append(url).Append(nl);
        }

        writeList(path, text);
    }

    /// <summary>
    /// Writes a PLS playlist (version 2) with File, Title and Length -1 for each station that has an
    /// address; names and addresses lose their control characters. Failures are logged.
    /// </summary>
    public static void SaveAsPLS(string? path, List<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        var nl = Environment.NewLine;
        var text = new StringBuilder(64 + (stations.Count * 128)).Append("[playlist]").Append(nl);
        var entries = 0;
        foreach (var station in stations)
        {
            var url = SafeText.Clean(station.Url);
            if (url.Trim().Length == 0)
            {
                continue;
            }

            var k = (++entries).ToString(CultureInfo.InvariantCulture);
            text.Append("File").Append(k).Append('=').Append(url).Append(nl);
            text.Append("Title").Append(k).Append('=').Append(SafeText.Clean(station.Name)).Append(nl);
            text.Append("Length").Append(k).Append("=-1").Append(nl);
        }

        text.Append("NumberOfEntries=").Append(entries.ToString(CultureInfo.InvariantCulture)).Append(nl);
        text.Append("Version=2").Append(nl).Append(nl);
        writeList(path, text);
    }

    /// <summary>Writes an XSPF playlist, one element per line; texts pass through <see cref="cleanForXSPF"/>. Failures are logged.</summary>
    public static void SaveAsXSPF(string? path, List<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        var nl = Environment.NewLine;
        var text = new StringBuilder(256 + (stations.Count * 256));
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\" ?>").Append(nl);
        text.Append("<playlist version=\"1\" xmlns=\"").Append(XSPF_NAMESPACE).Append("\" >").Append(nl);
        text.Append("<creator>").Append(Constants.ASSET_NAME).Append("</creator>").Append(nl);
        text.Append("<info>").Append(XSPF_INFO_URL).Append("</info>").Append(nl);
        text.Append("<trackList>").Append(nl);
        foreach (var station in stations)
        {
            var name = cleanForXSPF(station.Name);
            text.Append("<track>").Append(nl);
            text.Append("<location>").Append(cleanForXSPF(station.Url)).Append("</location>").Append(nl);
            text.Append("<creator>").Append(name).Append("</creator>").Append(nl);
            text.Append("<album>").Append(name).Append("</album>").Append(nl);
            text.Append("<title>").Append(name).Append("</title>").Append(nl);
            if (!string.IsNullOrEmpty(station.Description))
            {
                text.Append("<annotation>").Append(cleanForXSPF(station.Description)).Append("</annotation>").Append(nl);
            }

            if (station.Station != null && station.Station.StartsWith("http", StringComparison.OrdinalIgnoreCase))
            {
                text.Append("<info>").Append(cleanForXSPF(station.Station)).Append("</info>").Append(nl);
            }

            text.Append("</track>").Append(nl);
        }

        text.Append("</trackList>").Append(nl);
        text.Append("</playlist>").Append(nl);
        writeList(path, text);
    }

    /// <summary>
    /// A text for an XSPF element: "&amp;" becomes "+" and the degree sign is dropped, as players of
    /// these files expect; "&lt;" and "&gt;" are escaped, and control characters and whatever else XML
    /// cannot hold are dropped, so the file stays well-formed whatever a name holds. Absent text
    /// gives the empty text.
    /// </summary>
    public static string cleanForXSPF(string? text)
    {
        var clean = SafeText.Clean(text);
        var result = new StringBuilder(clean.Length + 16);
        for (var i = 0; i < clean.Length; i++)
        {
            var c = clean[i];
            if (char.IsHighSurrogate(c) && i + 1 < clean.Length && char.IsLowSurrogate(clean[i + 1]))
            {
                result.Append(c).Append(clean[++i]);
                continue;
            }

            switch (c)
            {
                case '&':
                    result.Append('+');
                    break;
                case '°':
                    break;
                case '<':
                    result.Append("&lt;");
                    break;
                case '>':
                    result.Append("&gt;");
                    break;
                default:
                    if (XmlConvert.IsXmlChar(c))
                    {
                        result.Append(c);
                    }

                    break;
            }
        }

        return result.ToString();
    }

    /// <summary>
    /// Writes a text list file: six comment lines (name and version, notice, "#", the saving
    /// class, the date, the columns), then one <see cref="RadioStation.ToTextLine"/> line per
    /// station. Every "file://" is removed from the path first. Throws what the file system
    /// throws; the callers report it in their own words.
    /// </summary>
    internal static void WriteTextList(string path, IReadOnlyList<RadioStation> stations, string savedBy)
    {
        var nl = Environment.NewLine;
        var text = new StringBuilder(512 + (stations.Count * 128));
        text.Append("# ").Append(Constants.ASSET_NAME).Append(' ').Append(Constants.ASSET_VERSION).Append(nl);
        text.Append("# ").Append(TEXT_LIST_NOTICE).Append(nl);
        text.Append('#').Append(nl);
        text.Append("# List of all radio stations from '").Append(savedBy).Append('\'').Append(nl);
        text.Append("# Created: ").Append(DateTime.Now.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture)).Append(nl);
        text.Append("# ").Append(TEXT_LIST_COLUMNS).Append(nl);
        foreach (var station in stations)
        {
            text.Append(station.ToTextLine(false)).Append(nl);
        }

        File.WriteAllText(TextListPath(path), text.ToString(), Utf8NoBom);
    }

    /// <summary>The file a text list is written to: the path without any "file://".</summary>
    internal static string TextListPath(string path) => path.Replace(file_prefix, string.Empty, StringComparison.Ordinal);

    private static void writeList(string? path, StringBuilder text)
    {
        try
        {
            File.WriteAllText(path!, text.ToString(), Utf8NoBom);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error("Could not save file: " + path + Environment.NewLine + ex.Message);
        }
    }
}
