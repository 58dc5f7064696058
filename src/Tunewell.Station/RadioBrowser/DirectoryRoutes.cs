/*
 * Answers directory API requests with JSON or PNG bodies built from the station list. `Handles`
 * tells whether a path belongs here; `AnswerAsync` then has `Answer` pick the route and build the
 * whole body in memory, and writes head and body to the stream. The JSON routes each pass a
 * callback to `Write`, which owns the writer and returns the finished bytes. Requests only read
 * the directory, except the click call, which also counts a click.
 */
using System.Text;
using System.Text.Json;
using System.Web;

namespace Tunewell.Station.RadioBrowser;

/// <summary>
/// The open directory's API on the local station: search, station by id, tags, countries,
/// languages, the server list, the click ("url") call and the stations' icons, each answered in
/// the shape the real directory uses. Runs on the connection's pool thread.
/// </summary>
internal static class DirectoryRoutes
{
    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and characters such as &amp; and + as they are,
    /// so names stay readable in the body. With no indentation set, documents come out on one line.
    /// </summary>
    private static readonly JsonWriterOptions Compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>True for the paths this directory answers; every other path is the station's stream.</summary>
    public static bool Handles(string path) =>
        path.StartsWith("/json/", StringComparison.Ordinal) || path.StartsWith("/favicon/", StringComparison.Ordinal);

    /// <summary>
    /// Writes one complete response and leaves the stream open for the caller to close, although
    /// the head announces `Connection: close`.
    /// </summary>
    public static async Task AnswerAsync(Stream stream, StationDirectory directory, StationRequest request, string serverUrl, CancellationToken stop)
    {
        // Mounts and icon paths are appended to the server address as they stand, so its trailing
        // slash goes first to avoid a double one.
        var (status, type, body) = Answer(directory, request, serverUrl.TrimEnd('/'));
        var head = "HTTP/1.0 " + status + (status == 200 ? " OK" : " Not Found") + "\r\n" +
                   "Content-Type: " + type + "\r\n" +
                   "Content-Length: " + body.Length + "\r\n" +
                   "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop).ConfigureAwait(false);
        await stream.WriteAsync(body, stop).ConfigureAwait(false);
        await stream.FlushAsync(stop).ConfigureAwait(false);
    }

    /// <summary>
    /// Matches the decoded path case-sensitively: icons, then exact paths, then the two prefixes
    /// that carry an id. What none of them takes gets the 404 at the end.
    /// </summary>
    private static (int Status, string Type, byte[] Body) Answer(StationDirectory directory, StationRequest request, string server)
    {
        const string json = "application/json; charset=utf-8";
        // The query is cut from the raw target because `ParseQueryString` decodes it itself:
        // `name=a%26b` yields "a&b", whereas decoding first would split it at the &.
        var query = HttpUtility.ParseQueryString(request.Target.Contains('?') ? request.Target[(request.Target.IndexOf('?') + 1)..] : "");
        var path = Uri.UnescapeDataString(request.Path);
        // "/favicon/7.png" gives icon 7; a name that is no number, or is outside 0 to 999, falls
        // through to the 404.
        if (path.StartsWith("/favicon/", StringComparison.Ordinal) && path.EndsWith(".png", StringComparison.Ordinal) &&
            int.TryParse(path["/favicon/".Length..^".png".Length], out var icon) && icon is >= 0 and < 1000)
        {
            return (200, "image/png", FaviconImage.Png(icon));
        }

        switch (path)
        {
            case "/json/stations/search":
            case "/json/stations":
                return (200, json, Stations(DirectorySearch.FromQuery(query).Run(directory.Stations), server));
            case "/json/servers":
                return (200, json, Servers(directory.ServerNames ?? [new Uri(server).Authority]));
            case "/json/tags":
                return (200, json, Categories(Counted(directory, query, s => s.Tags.Split(',')), null));
            case "/json/countries":
                return (200, json, Categories(Counted(directory, query, s => [s.CountryCode + "\n" + s.Country]), "iso_3166_1"));
            case "/json/languages":
                return (200, json, Categories(Counted(directory, query, s => s.Language.Split(',')), "iso_639"));
        }

        if (path.StartsWith("/json/stations/byuuid", StringComparison.Ordinal))
        {
            // An id in the path wins over the comma-separated `uuids` parameter. Ids that find no
            // station are dropped, so the answer may be an empty array, still with status 200.
            var ids = path.Length > "/json/stations/byuuid/".Length ? [path["/json/stations/byuuid/".Length..]] : (query["uuids"] ?? "").Split(',');
            return (200, json, Stations([.. ids.Select(directory.Find).OfType<DirectoryStation>()], server));
        }

        // The station is looked up before the click is counted, so an unknown id changes no count
        // and ends in the 404.
        if (path.StartsWith("/json/url/", StringComparison.Ordinal) && directory.Find(path["/json/url/".Length..]) is { } played)
        {
            directory.CountClick(played.Id);
            return (200, json, Click(played, server));
        }

        return (404, "text/plain", Encoding.ASCII.GetBytes("404 Not Found\n"));
    }

    private static byte[] Stations(IReadOnlyList<DirectoryStation> stations, string server) => Write(writer =>
    {
        writer.WriteStartArray();
        foreach (var station in stations)
        {
            writer.WriteStartObject();
            writer.WriteString("changeuuid", station.Id);
            writer.WriteString("stationuuid", station.Id);
            writer.WriteString("name", station.Name);
            writer.WriteString("url", server + station.Mount);
            writer.WriteString("url_resolved", server + station.Mount);
            writer.WriteString("homepage", station.Homepage);
            // A station without an icon keeps an empty string; prefixing it would turn the bare
            // server address into an icon link.
            writer.WriteString("favicon", station.Favicon.Length == 0 ? "" : server + station.Favicon);
            writer.WriteString("tags", station.Tags);
            writer.WriteString("country", station.Country);
            writer.WriteString("countrycode", station.CountryCode);
            writer.WriteString("state", "");
            writer.WriteString("language", station.Language);
            writer.WriteNumber("votes", station.Votes);
            writer.WriteString("codec", station.Codec);
            writer.WriteNumber("bitrate", station.Bitrate);
            writer.WriteNumber("hls", station.Hls);
            writer.WriteNumber("lastcheckok", station.LastCheckOk);
            writer.WriteNumber("clickcount", station.ClickCount);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    });

    /// <summary>Each value of <paramref name="values"/> with the number of stations that carry it, most first.</summary>
    private static IEnumerable<(string Value, int Count)> Counted(StationDirectory directory, System.Collections.Specialized.NameValueCollection query,
        Func<DirectoryStation, IEnumerable<string>> values)
    {
        var hideBroken = string.Equals(query["hidebroken"], "true", StringComparison.OrdinalIgnoreCase);
        // `Distinct` works per station after trimming, so "jazz, jazz" counts that station once.
        // Grouping is case-sensitive, and equal counts are ordered by value to keep the output
        // stable. The query is lazy and runs when `Categories` enumerates it.
        return directory.Stations
            .Where(s => !hideBroken || s.LastCheckOk == 1)
            .SelectMany(s => values(s).Select(v => v.Trim()).Where(v => v.Length > 0 && v != "\n").Distinct())
            .GroupBy(v => v, StringComparer.Ordinal)
            .Select(g => (g.Key, g.Count()))
            .OrderByDescending(g => g.Item2)
            .ThenBy(g => g.Key, StringComparer.Ordinal);
    }

    private static byte[] Categories(IEnumerable<(string Value, int Count)> counted, string? codeField) => Write(writer =>
    {
        writer.WriteStartArray();
        foreach (var (value, count) in counted)
        {
            writer.WriteStartObject();
            // Countries are counted as "code\nname"; languages have no code of their own here.
            var parts = value.Split('\n');
            // The last part is the name in both forms: "DE\nGermany" gives "Germany", and plain
            // "jazz" gives itself.
            writer.WriteString("name", parts[^1]);
            if (codeField != null)
            {
                // A value without a newline gets an empty code. That includes a country with no
                // code, whose leading newline `Counted` has trimmed away.
                writer.WriteString(codeField, parts.Length > 1 ? parts[0] : "");
            }

            writer.WriteNumber("stationcount", count);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    });

    private static byte[] Servers(IEnumerable<string> names) => Write(writer =>
    {
        writer.WriteStartArray();
        foreach (var name in names)
        {
            writer.WriteStartObject();
            writer.WriteString("ip", "127.0.0.1");
            writer.WriteString("name", name);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    });

    private static byte[] Click(DirectoryStation station, string server) => Write(writer =>
    {
        writer.WriteStartObject();
        // `ok` is the string "true", not a JSON boolean.
        writer.WriteString("ok", "true");
        writer.WriteString("message", "retrieved station url");
        writer.WriteString("stationuuid", station.Id);
        writer.WriteString("name", station.Name);
        writer.WriteString("url", server + station.Mount);
        writer.WriteEndObject();
    });

    private static byte[] Write(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The inner `using` must end before `ToArray`: disposing the writer flushes what it still
        // buffers into the stream, and without that the body would be cut short or empty.
        using (var writer = new Utf8JsonWriter(buffer, Compact))
        {
            write(writer);
        }

        return buffer.ToArray();
    }
}
