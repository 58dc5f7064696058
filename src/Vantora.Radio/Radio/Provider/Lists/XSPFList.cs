using System.Text;
using System.Xml;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider.Lists;

/// <summary>The XSPF playlist (version 1), written only. Pure functions; any thread.</summary>
public static class XSPFList
{
    /// <summary>The maker's address in the info element of an XSPF playlist.</summary>
    public const string INFO_URL = "https://tunewell.example/";

    /// <summary>The XSPF version 1 namespace.</summary>
    public const string NAMESPACE = "http://xspf.org/ns/0/";

    /// <summary>The XSPF text, one element per line; texts pass through <see cref="Clean"/>.</summary>
    public static string Write(IReadOnlyList<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        var nl = Environment.NewLine;
        var text = new StringBuilder(256 + (stations.Count * 256));
        text.Append("<?xml version=\"1.0\" encoding=\"UTF-8\" ?>").Append(nl);
        text.Append("<playlist version=\"1\" xmlns=\"").Append(NAMESPACE).Append("\" >").Append(nl);
        text.Append("<creator>").Append(Constants.ASSET_NAME).Append("</creator>").Append(nl);
        text.Append("<info>").Append(INFO_URL).Append("</info>").Append(nl);
        text.Append("<trackList>").Append(nl);
        foreach (var station in stations)
        {
            var name = Clean(station.Name);
            text.Append("<track>").Append(nl);
            text.Append("<location>").Append(Location(station.Url)).Append("</location>").Append(nl);
            text.Append("<creator>").Append(name).Append("</creator>").Append(nl);
            text.Append("<album>").Append(name).Append("</album>").Append(nl);
            text.Append("<title>").Append(name).Append("</title>").Append(nl);
            if (!string.IsNullOrEmpty(station.Description))
            {
                text.Append("<annotation>").Append(Clean(station.Description)).Append("</annotation>").Append(nl);
            }

            if (station.Station != null && station.Station.StartsWith("http", StringComparison.OrdinalIgnoreCase))
            {
                text.Append("<info>").Append(Clean(station.Station)).Append("</info>").Append(nl);
            }

            // The one new field of a directory station that a list format has a place for.
            if (station.Favicon != null && station.Favicon.StartsWith("http", StringComparison.OrdinalIgnoreCase))
            {
                text.Append("<image>").Append(Clean(station.Favicon)).Append("</image>").Append(nl);
            }

            text.Append("</track>").Append(nl);
        }

        text.Append("</trackList>").Append(nl);
        text.Append("</playlist>").Append(nl);
        return text.ToString();
    }

    /// <summary>
    /// An address for the location element: escaped as XML ("&amp;" as "&amp;amp;"), never changed,
    /// so the file names the very stream; control characters are dropped.
    /// </summary>
    public static string Location(string? address) =>
        string.Concat(SafeText.Clean(address).Where(XmlConvert.IsXmlChar)).Replace("&", "&amp;", StringComparison.Ordinal)
            .Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    /// <summary>
    /// A text for an XSPF element: "&amp;" becomes "+" and the degree sign is dropped, as players of
    /// these files expect; "&lt;" and "&gt;" are escaped, and control characters and whatever else XML
    /// cannot hold are dropped, so the file stays well-formed whatever a name holds. Absent text
    /// gives the empty text.
    /// </summary>
    public static string Clean(string? text)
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
}
