/*
 * Moves one cursor through the list, pair by pair, with the character after each equals sign
 * deciding how the value ends; names are matched case-sensitively.
 */
namespace Vantora.Radio.Streaming.Hls;

/// <summary>Reads an HLS attribute list: NAME=value pairs split by commas, where a quoted value may hold commas.</summary>
internal static class HlsAttributes
{
    public static Dictionary<string, string> Parse(string list)
    {
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        var at = 0;
        while (at < list.Length)
        {
            var equals = list.IndexOf('=', at);
            if (equals < 0)
            {
                // Leftover text without an equals sign is dropped; earlier pairs stay.
                break;
            }

            var name = list[at..equals].Trim();
            string value;
            if (equals + 1 < list.Length && list[equals + 1] == '"')
            {
                var close = list.IndexOf('"', equals + 2);
                // An unclosed quote takes the rest of the list.
                close = close < 0 ? list.Length : close;
                value = list[(equals + 2)..close];
                // Searching from the closing quote skips commas inside the value: after
                // CODECS="a,b",X=1 the cursor stands at X.
                var comma = list.IndexOf(',', Math.Min(close, list.Length));
                at = comma < 0 ? list.Length : comma + 1;
            }
            else
            {
                var comma = list.IndexOf(',', equals + 1);
                var end = comma < 0 ? list.Length : comma;
                value = list[(equals + 1)..end].Trim();
                at = end + 1;
            }

            // A repeated name keeps its last value.
            attributes[name] = value;
        }

        return attributes;
    }
}
