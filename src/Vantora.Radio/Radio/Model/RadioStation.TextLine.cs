using System.Globalization;
using System.Text;

namespace Vantora.Radio.Model;

public partial class RadioStation
{
    /// <summary>
    /// The station as one line of a text list: Name;Url;Stream;Format;Station;Genres;Bitrate;
    /// Rating;Description;ExcludedCodec, and with <paramref name="detailed"/> also ;ChunkSize;BufferSize.
    /// Numbers follow the current culture, as the text reader expects; absent texts are empty.
    /// There is no escaping: a ';' inside a value starts a new column when the line is read.
    /// </summary>
    public string ToTextLine(bool detailed)
    {
        var culture = CultureInfo.CurrentCulture;
        var line = new StringBuilder(128)
            .Append(Name).Append(splitCharText)
            .Append(Url).Append(splitCharText)
            .Append("Stream").Append(splitCharText)
            .Append(Format.ToString()).Append(splitCharText)
            .Append(Station).Append(splitCharText)
            .Append(Genres).Append(splitCharText)
            .Append(Bitrate.ToString(culture)).Append(splitCharText)
            .Append(Rating.ToString("G7", culture)).Append(splitCharText)
            .Append(Description).Append(splitCharText)
            .Append(ExcludedCodec.ToString());
        if (detailed)
        {
            line.Append(splitCharText).Append(ChunkSize.ToString(culture))
                .Append(splitCharText).Append(BufferSize.ToString(culture));
        }

        return line.ToString();
    }
}
