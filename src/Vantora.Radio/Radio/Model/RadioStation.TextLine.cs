using System.Globalization;
using System.Text;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Model;

public partial class RadioStation
{
    /// <summary>
    /// The station as one line of a text list: Name;Url;Stream;Format;Station;Genres;Bitrate;
    /// Rating;Description;ExcludedCodec, and with <paramref name="detailed"/> also ;ChunkSize;BufferSize.
    /// Numbers follow the current culture, as the text reader expects; absent texts are empty.
    /// Texts lose their control characters (a line break would start a new station); a ';' in a
    /// text is written "\;" and a '\' that could be taken for such an escape "\\", so a value
    /// cannot shift the columns after it. A line that would begin with '#' (a comment to the
    /// reader) begins with a space, which the reader trims off the name.
    /// </summary>
    public string ToTextLine(bool detailed)
    {
        // Lists travel between machines: numbers are written the same in every locale.
        var culture = CultureInfo.InvariantCulture;
        var line = new StringBuilder(128)
            .Append(Name != null && SafeText.Clean(Name).StartsWith('#') ? " " : string.Empty);
        AppendField(line, Name).Append(splitCharText);
        AppendField(line, Url).Append(splitCharText)
            .Append("Stream").Append(splitCharText)
            .Append(Format.ToString()).Append(splitCharText);
        AppendField(line, Station).Append(splitCharText);
        AppendField(line, Genres).Append(splitCharText)
            .Append(Bitrate.ToString(culture)).Append(splitCharText)
            .Append(Rating.ToString("G7", culture)).Append(splitCharText);
        AppendField(line, Description).Append(splitCharText)
            .Append(ExcludedCodec.ToString());
        if (detailed)
        {
            line.Append(splitCharText).Append(ChunkSize.ToString(culture))
                .Append(splitCharText).Append(BufferSize.ToString(culture));
        }

        return line.ToString();
    }

    /// <summary>
    /// The fields of one text list line: split at every ';' that is not written "\;". "\\" reads
    /// as one '\'; any other '\' is kept as it stands, so lists written before escaping read as before.
    /// </summary>
    public static List<string> SplitTextLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var fields = new List<string>(12);
        var field = new StringBuilder(line.Length);
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '\\' && i + 1 < line.Length && (line[i + 1] == splitCharText || line[i + 1] == '\\'))
            {
                field.Append(line[++i]);
            }
            else if (c == splitCharText)
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else
            {
                field.Append(c);
            }
        }

        fields.Add(field.ToString());
        return fields;
    }

    private static StringBuilder AppendField(StringBuilder line, string? value)
    {
        var text = SafeText.Clean(value);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == splitCharText)
            {
                line.Append('\\');
            }
            else if (c == '\\' && (i + 1 == text.Length || text[i + 1] == splitCharText || text[i + 1] == '\\'))
            {
                // A '\' before the separator that ends the field, or before what reads as an escape.
                line.Append('\\');
            }

            line.Append(c);
        }

        return line;
    }
}
