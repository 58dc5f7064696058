using System.Xml;
using System.Xml.Linq;

namespace Vantora.Common.Util;

/// <summary>
/// Reads what is still readable from a damaged settings file: every <c>Item</c> element on its
/// own, so one broken byte costs the entry it sits in and not the whole store. The first of two
/// items with the same key wins. Main thread.
/// </summary>
internal static class SettingsSalvage
{
    private const string ItemStart = "<" + SerializableDictionary<string, string>.ItemNodeName + ">";
    private const string ItemEnd = "</" + SerializableDictionary<string, string>.ItemNodeName + ">";

    // No DTD, hence no entities that could expand: the file is outside input like any other.
    private static readonly XmlReaderSettings FragmentSettings = new()
    {
        ConformanceLevel = ConformanceLevel.Fragment,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>The readable pairs of <paramref name="text"/> and the number of items that could not be read.</summary>
    public static (SerializableDictionary<string, string> Pairs, int Lost) Read(string text)
    {
        var pairs = new SerializableDictionary<string, string>();
        var lost = 0;
        var start = text.IndexOf(ItemStart, StringComparison.Ordinal);
        while (start >= 0)
        {
            var next = text.IndexOf(ItemStart, start + ItemStart.Length, StringComparison.Ordinal);
            var end = text.IndexOf(ItemEnd, start, StringComparison.Ordinal);
            var item = end >= 0 && (next < 0 || end < next) ? text[start..(end + ItemEnd.Length)] : null;
            if (item == null || !TryRead(item, out var key, out var value) || !pairs.TryAdd(key, value))
            {
                lost++;
            }

            start = next;
        }

        return (pairs, lost);
    }

    private static bool TryRead(string item, out string key, out string value)
    {
        key = value = string.Empty;
        try
        {
            using var reader = XmlReader.Create(new StringReader(item), FragmentSettings);
            var element = XElement.Load(reader);
            var keyText = StringOf(element, SerializableDictionary<string, string>.KeyNodeName);
            var valueText = StringOf(element, SerializableDictionary<string, string>.ValueNodeName);
            if (keyText == null || valueText == null || element.Elements().Count() != 2)
            {
                return false;
            }

            (key, value) = (keyText, valueText);
            return true;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    // The text of the one "string" element inside Key or Value; null when the shape is not that.
    private static string? StringOf(XElement item, string name)
    {
        var part = item.Element(name);
        var strings = part?.Elements().ToList();
        return strings is [{ Name.LocalName: "string" } text] ? text.Value : null;
    }
}
