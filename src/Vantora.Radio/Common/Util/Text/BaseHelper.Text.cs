using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

public abstract partial class BaseHelper
{
    private static readonly object RndLock = new(); // guards rnd: Random is not safe across threads
    private static readonly Random rnd = new();

    /// <summary>Whether the text is an address this program can load: "file://", "http://" or "https://", any case.</summary>
    public static bool isValidURL([NotNullWhen(true)] string? url) =>
        !string.IsNullOrEmpty(url) &&
        (url.StartsWith(BaseConstants.PREFIX_FILE, StringComparison.OrdinalIgnoreCase) ||
         url.StartsWith(BaseConstants.PREFIX_HTTP, StringComparison.OrdinalIgnoreCase) ||
         url.StartsWith(BaseConstants.PREFIX_HTTPS, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// A bare form of an address for display and comparison: without the scheme (what follows the
    /// first "//"; text without "//" keeps its start), without the first "www." and without one
    /// trailing "/", as asked. The text is trimmed; empty or absent input is returned unchanged.
    /// </summary>
    [return: NotNullIfNotNull(nameof(url))]
    public static string? CleanUrl(string? url, bool removeProtocol = true, bool removeWWW = true, bool removeSlash = true)
    {
        if (string.IsNullOrEmpty(url))
        {
            return url;
        }

        var result = url.Trim();
        if (removeProtocol)
        {
            var schemeEnd = result.IndexOf("//", StringComparison.Ordinal);
            if (schemeEnd >= 0)
            {
                result = result[(schemeEnd + 2)..];
            }
        }

        if (removeWWW)
        {
            result = result.VTReplace("www.", string.Empty);
        }

        if (removeSlash && result.EndsWith('/'))
        {
            result = result[..^1];
        }

        return result;
    }

    /// <summary>The text without markup tags ("&lt;b&gt;"), trimmed. Absent input is returned unchanged.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? ClearTags(string? text) => text == null ? null : cleanTagsRegex.Replace(text, string.Empty).Trim();

    /// <summary>The text with every run of white space made one blank, trimmed. Absent input is returned unchanged.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? ClearSpaces(string? text) => text == null ? null : cleanSpacesRegex.Replace(text, " ").Trim();

    /// <summary>The text without line breaks, trimmed. Absent input is returned unchanged.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? ClearLineEndings(string? text) => text == null ? null : lineEndingsRegex.Replace(text, string.Empty).Trim();

    /// <summary>
    /// The non-empty lines of a text, without the first <paramref name="skipHeaderLines"/> and the
    /// last <paramref name="skipFooterLines"/> pieces (empty ones count) and, when asked, without
    /// lines that begin with "#". Lines are not trimmed. Logs a warning for empty text.
    /// </summary>
    public static List<string> SplitStringToLines(string? text, bool ignoreCommentedLines = true, int skipHeaderLines = 0, int skipFooterLines = 0)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("Parameter 'text' is null or empty!" + Environment.NewLine + "=> 'SplitStringToLines()' will return an empty string list.");
            return result;
        }

        var pieces = lineEndingsRegex.Split(text);
        for (var i = 0; i < pieces.Length; i++)
        {
            var line = pieces[i];
            if (i < skipHeaderLines || i >= pieces.Length - skipFooterLines || line.Length == 0)
            {
                continue;
            }

            if (ignoreCommentedLines && line.StartsWith('#'))
            {
                continue;
            }

            result.Add(line);
        }

        return result;
    }

    /// <summary>
    /// A text of <paramref name="stringLength"/> characters picked at random from
    /// <paramref name="replaceChars"/> (one character is simply repeated; none gives "").
    /// </summary>
    public static string CreateString(string replaceChars, int stringLength)
    {
        ArgumentNullException.ThrowIfNull(replaceChars);
        ArgumentOutOfRangeException.ThrowIfNegative(stringLength);
        if (replaceChars.Length == 0)
        {
            return string.Empty;
        }

        if (replaceChars.Length == 1)
        {
            return new string(replaceChars[0], stringLength);
        }

        var result = new StringBuilder(stringLength);
        lock (RndLock)
        {
            for (var i = 0; i < stringLength; i++)
            {
                result.Append(replaceChars[rnd.Next(replaceChars.Length)]);
            }
        }

        return result.ToString();
    }

    /// <summary>A size for people: "1023 B", "1.5 KB", "1 MB" (at most two decimals, current culture).</summary>
    public static string FormatBytesToHRF(long bytes)
    {
        string[] units = ["B", "KB", "MB", "GB", "TB"];
        double value = bytes;
        var unit = 0;
        if (bytes >= 1024)
        {
            do
            {
                unit++;
                value /= 1024;
            }
            while (value >= 1024 && unit < units.Length - 1);
        }

        return string.Format(CultureInfo.CurrentCulture, "{0:0.##} {1}", value, units[unit]);
    }

    /// <summary>A duration for people: "1:05", "1:02:05", "1d 1:01:01" (whole seconds; negative ones get a "-").</summary>
    public static string FormatSecondsToHourMinSec(double seconds)
    {
        if (seconds < 0)
        {
            return "-" + FormatSecondsToHourMinSec(-seconds);
        }

        var t = (long)seconds;
        var s = (t % 60).ToString("00", CultureInfo.InvariantCulture);
        if (seconds < 3600)
        {
            return (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + s;
        }

        var minutes = (t / 60 % 60).ToString("00", CultureInfo.InvariantCulture);
        if (seconds < 86400)
        {
            return (t / 3600).ToString(CultureInfo.InvariantCulture) + ":" + minutes + ":" + s;
        }

        return (t / 86400).ToString(CultureInfo.InvariantCulture) + "d " +
               (t / 3600 % 24).ToString(CultureInfo.InvariantCulture) + ":" + minutes + ":" + s;
    }

    /// <summary>The colour of a hue in degrees (any angle; 360 is red again), a saturation and a value in 0..1, and an alpha.</summary>
    public static Color HSVToRGB(float h, float s, float v, float a = 1f)
    {
        if (Math.Abs(s) < BaseConstants.FLOAT_TOLERANCE)
        {
            return new Color(v, v, v, a);
        }

        // Hues are angles: 360 and -120 must give red and blue, not the colour of the last sector.
        var hue = h % 360f;
        if (hue < 0f)
        {
            hue += 360f;
        }

        if (hue >= 360f)
        {
            hue = 0f;
        }

        var sector = hue / 60f;
        var i = (int)MathF.Floor(sector);
        var f = sector - i;
        var p = v * (1 - s);
        var q = v * (1 - (s * f));
        var t = v * (1 - (s * (1 - f)));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a)
        };
    }
}
