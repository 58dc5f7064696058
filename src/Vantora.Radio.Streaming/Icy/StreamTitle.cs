namespace Vantora.Radio.Streaming.Icy;

/// <summary>The song title of an ICY metadata text ("StreamTitle='Artist - Title';StreamUrl='…';").</summary>
public static class StreamTitle
{
    private const string KEY = "StreamTitle='";

    /// <summary>The title without control characters; null when the text names none.</summary>
    public static string? From(string metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        var start = metadata.IndexOf(KEY, StringComparison.Ordinal);
        if (start < 0)
        {
            return null;
        }

        start += KEY.Length;
        // Titles may hold apostrophes ("Don't Stop"): the value ends at the quote that ends the field.
        var end = metadata.IndexOf("';", start, StringComparison.Ordinal);
        if (end < 0)
        {
            end = metadata.LastIndexOf('\'');
        }

        if (end < start)
        {
            end = metadata.Length;
        }

        var title = new string(metadata.AsSpan(start, end - start).ToArray().Where(c => !char.IsControl(c)).ToArray()).Trim();
        return title.Length == 0 ? null : title;
    }
}
