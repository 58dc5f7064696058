using System.Collections.Specialized;
using System.Globalization;

namespace Tunewell.Station.RadioBrowser;

/// <summary>
/// The criteria of one search as the open directory takes them from a query: name and tag match
/// as part of the station's (any letter case), country code and codec exactly, language as part
/// of the station's languages; bitrates inclusive; ordered, then paged.
/// </summary>
internal sealed record DirectorySearch(
    string? Name, string? Tag, string? CountryCode, string? Language, string? Codec,
    int? BitrateMin, int? BitrateMax, string Order, bool Reverse, bool HideBroken, int Offset, int Limit)
{
    /// <summary>A page larger than this is cut: the real directory caps its pages too.</summary>
    public const int MAX_LIMIT = 100_000;

    public static DirectorySearch FromQuery(NameValueCollection query) => new(
        Text(query, "name"), Text(query, "tag"), Text(query, "countrycode"), Text(query, "language"), Text(query, "codec"),
        Number(query, "bitrateMin"), Number(query, "bitrateMax"),
        Text(query, "order")?.ToLowerInvariant() ?? "name",
        Flag(query, "reverse"), Flag(query, "hidebroken"),
        Math.Max(0, Number(query, "offset") ?? 0),
        Math.Clamp(Number(query, "limit") ?? MAX_LIMIT, 0, MAX_LIMIT));

    public bool Matches(DirectoryStation station) =>
        (Name is null || station.Name.Contains(Name, StringComparison.OrdinalIgnoreCase)) &&
        (Tag is null || station.Tags.Split(',').Any(tag => tag.Contains(Tag, StringComparison.OrdinalIgnoreCase))) &&
        (CountryCode is null || station.CountryCode.Equals(CountryCode, StringComparison.OrdinalIgnoreCase)) &&
        (Language is null || station.Language.Split(',').Any(language => language.Contains(Language, StringComparison.OrdinalIgnoreCase))) &&
        (Codec is null || station.Codec.Equals(Codec, StringComparison.OrdinalIgnoreCase)) &&
        (BitrateMin is not int min || station.Bitrate >= min) &&
        (BitrateMax is not int max || station.Bitrate <= max) &&
        (!HideBroken || station.LastCheckOk == 1);

    /// <summary>The matching stations of <paramref name="stations"/>, ordered and paged.</summary>
    public IReadOnlyList<DirectoryStation> Run(IReadOnlyList<DirectoryStation> stations)
    {
        var matches = stations.Where(Matches);
        IOrderedEnumerable<DirectoryStation> ordered = Order switch
        {
            "votes" => matches.OrderBy(s => s.Votes),
            "clickcount" => matches.OrderBy(s => s.ClickCount),
            "bitrate" => matches.OrderBy(s => s.Bitrate),
            _ => matches.OrderBy(s => s.Name, StringComparer.OrdinalIgnoreCase),
        };
        var sorted = Reverse ? ordered.Reverse() : ordered;
        return sorted.Skip(Offset).Take(Limit).ToArray();
    }

    private static string? Text(NameValueCollection query, string name) =>
        query[name] is { } value && value.Trim().Length > 0 ? value.Trim() : null;

    private static int? Number(NameValueCollection query, string name) =>
        int.TryParse(query[name], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static bool Flag(NameValueCollection query, string name) =>
        string.Equals(query[name], "true", StringComparison.OrdinalIgnoreCase) || query[name] == "1";
}
