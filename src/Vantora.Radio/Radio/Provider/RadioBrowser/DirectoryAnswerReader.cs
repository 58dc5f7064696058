using System.Globalization;
using System.Text.Json;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>
/// Reads the open directory's JSON answers. The directory's data is submitted by anyone, so
/// nothing in it is trusted: a field of the wrong type counts as absent, texts lose control
/// characters and are cut to a sane length, and an entry that cannot be played (no name, no
/// http(s) address, an id seen before) is dropped and counted. Plain functions; any thread.
/// </summary>
public static class DirectoryAnswerReader
{
    /// <summary>Longest name kept; the directory holds names of several hundred characters.</summary>
    public const int MAX_NAME_LENGTH = 120;

    /// <summary>Longer tags are sentences, not genres.</summary>
    public const int MAX_TAG_LENGTH = 30;

    /// <summary>A tag of more words than this is taken for a sentence and dropped.</summary>
    public const int MAX_TAG_WORDS = 4;

    /// <summary>Tags kept per station; some list dozens.</summary>
    public const int MAX_TAGS = 8;

    private const int MAX_TEXT_LENGTH = 500;

    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = 16,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The stations of a search or id answer, in the answer's order, each id once.</summary>
    public static DirectoryResult<RadioStation> ReadStations(ReadOnlyMemory<byte> json, string server)
    {
        ArgumentNullException.ThrowIfNull(server);
        return ReadArray(json, server, "stations", (element, seen) => ToStation(element, seen));
    }

    /// <summary>The tags, countries or languages of a list answer; <paramref name="codeField"/> names the code ("iso_3166_1", "iso_639"), null for tags.</summary>
    public static DirectoryResult<DirectoryCategory> ReadCategories(ReadOnlyMemory<byte> json, string server, string? codeField)
    {
        ArgumentNullException.ThrowIfNull(server);
        return ReadArray(json, server, "entries", (element, seen) => ToCategory(element, codeField, seen));
    }

    /// <summary>The server names of the directory's server list ("de1.api.radio-browser.info"), each once.</summary>
    public static DirectoryResult<string> ReadServerNames(ReadOnlyMemory<byte> json, string server)
    {
        ArgumentNullException.ThrowIfNull(server);
        return ReadArray(json, server, "servers", (element, seen) =>
        {
            var name = Text(element, "name", MAX_NAME_LENGTH);
            return name != null && Uri.CheckHostName(HostOf(name)) != UriHostNameType.Unknown && seen.Add(name) ? name : null;
        });
    }

    private static DirectoryResult<T> ReadArray<T>(ReadOnlyMemory<byte> json, string server, string what, Func<JsonElement, HashSet<string>, T?> read)
        where T : class
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            return DirectoryResult<T>.Failed("The directory " + server + " sent an answer that is not valid JSON (" + ex.Message + ").");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return DirectoryResult<T>.Failed("The directory " + server + " sent " + document.RootElement.ValueKind.ToString().ToLowerInvariant() +
                                                 " where a list of " + what + " belongs.");
            }

            var items = new List<T>();
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var dropped = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                var item = element.ValueKind == JsonValueKind.Object ? read(element, seen) : null;
                if (item == null)
                {
                    dropped++;
                }
                else
                {
                    items.Add(item);
                }
            }

            return new DirectoryResult<T>(items, dropped, server, null);
        }
    }

    private static RadioStation? ToStation(JsonElement element, HashSet<string> seen)
    {
        var name = Text(element, "name", MAX_NAME_LENGTH)?.Trim();
        var url = WebAddress(element, "url_resolved") ?? WebAddress(element, "url");
        var id = Text(element, "stationuuid", 64)?.Trim();
        if (string.IsNullOrEmpty(name) || url == null || !seen.Add(string.IsNullOrEmpty(id) ? url : id))
        {
            return null;
        }

        var (format, supported) = DirectoryCodec.Of(Text(element, "codec", 20));
        var bitrate = Number(element, "bitrate");
        var countryCode = Text(element, "countrycode", 8)?.ToUpperInvariant();
        return new RadioStation
        {
            Name = name,
            Url = url,
            Format = format,
            Station = WebAddress(element, "homepage"),
            Favicon = WebAddress(element, "favicon"),
            Genres = Tags(Text(element, "tags", MAX_TEXT_LENGTH)),
            Bitrate = bitrate is > 0 and <= 10_000 ? (int)bitrate : Config.DEFAULT_BITRATE,
            DirectoryId = string.IsNullOrEmpty(id) ? null : id,
            CountryCode = countryCode is { Length: 2 } && countryCode.All(char.IsAsciiLetterUpper) ? countryCode : null,
            Country = Text(element, "country", MAX_NAME_LENGTH),
            Language = Text(element, "language", MAX_NAME_LENGTH),
            Codec = Text(element, "codec", 20),
            isCodecSupported = supported,
            // The directory's name and tags were chosen by people; a server's own headers are often a default left in place.
            UpdateDataAtPlay = false,
        };
    }

    private static DirectoryCategory? ToCategory(JsonElement element, string? codeField, HashSet<string> seen)
    {
        var name = Text(element, "name", MAX_NAME_LENGTH)?.Trim();
        var code = codeField == null ? null : Text(element, codeField, 8)?.Trim();
        if (string.IsNullOrEmpty(name) || (codeField == null && IsSentence(name)) || !seen.Add(code ?? name))
        {
            return null;
        }

        var count = Number(element, "stationcount");
        return new DirectoryCategory(name, string.IsNullOrEmpty(code) ? null : code, count is > 0 and <= int.MaxValue ? (int)count : 0);
    }

    /// <summary>Lower-case tags, comma-separated, each once; sentences and all past the first few are left out.</summary>
    private static string? Tags(string? tags)
    {
        if (tags == null)
        {
            return null;
        }

        var kept = tags.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(tag => tag.ToLowerInvariant())
            .Where(tag => !IsSentence(tag))
            .Distinct(StringComparer.Ordinal)
            .Take(MAX_TAGS)
            .ToArray();
        return kept.Length == 0 ? null : string.Join(", ", kept);
    }

    private static bool IsSentence(string tag) =>
        tag.Length > MAX_TAG_LENGTH || tag.Count(c => c == ' ') >= MAX_TAG_WORDS;

    /// <summary>The field as a text when it is a string; control characters removed, cut at <paramref name="maxLength"/>.</summary>
    private static string? Text(JsonElement element, string field, int maxLength)
    {
        if (!element.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        var text = SafeText.Clean(value.GetString()).Trim();
        if (text.Length > maxLength)
        {
            // Never cut a surrogate pair in two.
            text = text[..(char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength)];
        }

        return text.Length == 0 ? null : text;
    }

    /// <summary>The field when it is an absolute http or https address.</summary>
    private static string? WebAddress(JsonElement element, string field)
    {
        var text = Text(element, field, 2048);
        return text != null && Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text
            : null;
    }

    /// <summary>The field as a whole number when it is one, or a string holding one, or a boolean (1 or 0); else 0.</summary>
    private static long Number(JsonElement element, string field)
    {
        if (!element.TryGetProperty(field, out var value))
        {
            return 0;
        }

        return value.ValueKind switch
        {
            JsonValueKind.Number when value.TryGetInt64(out var number) => number,
            JsonValueKind.String when long.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) => number,
            JsonValueKind.True => 1,
            _ => 0,
        };
    }

    private static string HostOf(string name)
    {
        var colon = name.LastIndexOf(':');
        return colon > 0 && name[(colon + 1)..].All(char.IsAsciiDigit) ? name[..colon] : name;
    }
}
