using System.Text;

namespace Vantora.Radio.OnRadio;

/// <summary>
/// Builds the GET address of one service call, escaping as it goes. Fixed text is escaped as a URI
/// string: every character other than letters, digits and - _ . ~ ! # $ &amp; ' ( ) * + , / : ; = ? @
/// becomes the percent-encoding of its UTF-8 bytes (upper-case hex). Filter values and the token
/// are escaped the same way and, in addition, their &amp; # + and = are encoded, so a value can
/// neither add a parameter nor cut the address short. The token comes last and is left out of
/// <see cref="LogText"/>.
/// </summary>
internal sealed class QueryAddress
{
    private const string UriStringCharacters = "-_.~!#$&'()*+,/:;=?@";
    private const string ParameterCharacters = "&#+=";

    private readonly StringBuilder address = new();
    private int tokenStart = -1;

    /// <summary>Starts the address of a call: the call's address and "?".</summary>
    public QueryAddress(string baseurl)
    {
        Append(baseurl + "?");
    }

    /// <summary>The address to request.</summary>
    public string Url => address.ToString();

    /// <summary>The address with the token's value left out, for the log.</summary>
    public string LogText => tokenStart < 0 ? Url : address.ToString(0, tokenStart);

    /// <summary>Appends fixed text of the call, such as "&amp;intl=1".</summary>
    public QueryAddress Append(string text)
    {
        Escape(text, false);
        return this;
    }

    /// <summary>Appends a value that came from a setting or the user.</summary>
    public QueryAddress AppendValue(string value)
    {
        Escape(value, true);
        return this;
    }

    /// <summary>Appends the partner token; nothing may follow it.</summary>
    public QueryAddress AppendToken(string token)
    {
        tokenStart = address.Length;
        Escape(token, true);
        return this;
    }

    public override string ToString() => LogText;

    private void Escape(string text, bool isValue)
    {
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.IsAscii && IsKept((char)rune.Value, isValue))
            {
                address.Append((char)rune.Value);
                continue;
            }

            var length = rune.EncodeToUtf8(utf8);
            foreach (var b in utf8[..length])
            {
                address.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    private static bool IsKept(char c, bool isValue)
    {
        if (char.IsAsciiLetterOrDigit(c))
        {
            return true;
        }

        return UriStringCharacters.Contains(c) && !(isValue && ParameterCharacters.Contains(c));
    }
}
