using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Unicode;

namespace Vantora.Radio.Streaming.Icy;

/// <summary>How the values of an ICY response's station headers ("icy-name", "icy-metaint", …) are read.</summary>
public static class IcyHeaderValue
{
    /// <summary>
    /// The first value of a header, or null. Header bytes arrive as ISO-8859-1; texts that were
    /// sent as UTF-8 are read as UTF-8, as for metadata blocks.
    /// </summary>
    public static string? Of(HttpResponseHeaders headers, string name)
    {
        ArgumentNullException.ThrowIfNull(headers);
        if (!headers.TryGetValues(name, out var values))
        {
            return null;
        }

        var value = values.FirstOrDefault();
        if (string.IsNullOrEmpty(value) || Ascii.IsValid(value))
        {
            return value;
        }

        var bytes = Encoding.Latin1.GetBytes(value);
        return Utf8.IsValid(bytes) ? Encoding.UTF8.GetString(bytes) : value;
    }

    /// <summary>
    /// Audio bytes between two metadata blocks: the header's decimal value; 0 (no metadata) when
    /// the header is missing or does not parse.
    /// </summary>
    public static int MetaInterval(string? value) =>
        !string.IsNullOrEmpty(value) && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var interval) ? interval : 0;
}
