using System.Globalization;
using System.Text;

namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>
/// A search of the open directory. Absent criteria do not filter; texts match in any letter case,
/// the name and the tag as part of the station's, the country code and the codec exactly.
/// </summary>
public sealed record DirectoryQuery
{
    /// <summary>The most stations one search asks for: the answer has to fit the download limit.</summary>
    public const int MAX_LIMIT = 1000;

    /// <summary>Text the station's name must contain, or null for any.</summary>
    public string? Name { get; init; }

    /// <summary>Tag the station must carry, or null for any.</summary>
    public string? Tag { get; init; }

    /// <summary>ISO 3166-1 code, e.g. "DE".</summary>
    public string? CountryCode { get; init; }

    /// <summary>Language the station must speak, or null for any.</summary>
    public string? Language { get; init; }

    /// <summary>Codec name the station must use, or null for any.</summary>
    public string? Codec { get; init; }

    /// <summary>kbit/s, inclusive.</summary>
    public int? BitrateMin { get; init; }

    /// <summary>kbit/s, inclusive.</summary>
    public int? BitrateMax { get; init; }

    /// <summary>The order of the stations in the answer.</summary>
    public DirectoryOrder Order { get; init; } = DirectoryOrder.Votes;

    /// <summary>Leaves out stations the directory's own check found broken.</summary>
    public bool HideBroken { get; init; } = true;

    /// <summary>Stations of the whole result to skip: the page start.</summary>
    public int Offset { get; init; }

    /// <summary>Stations on one page, 1 to <see cref="MAX_LIMIT"/>.</summary>
    public int Limit { get; init; } = 100;

    /// <summary>Path and query of this search on a directory server: "/json/stations/search?…".</summary>
    public string ToPathAndQuery()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Offset, nameof(Offset));
        ArgumentOutOfRangeException.ThrowIfLessThan(Limit, 1, nameof(Limit));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(Limit, MAX_LIMIT, nameof(Limit));
        var query = new StringBuilder("/json/stations/search?");
        Append(query, "name", Name);
        Append(query, "tag", Tag);
        Append(query, "countrycode", CountryCode);
        Append(query, "language", Language);
        Append(query, "codec", Codec);
        Append(query, "bitrateMin", BitrateMin?.ToString(CultureInfo.InvariantCulture));
        Append(query, "bitrateMax", BitrateMax?.ToString(CultureInfo.InvariantCulture));
        Append(query, "order", Order.ToString().ToLowerInvariant());
        // Names read best from A; for the others the most comes first.
        Append(query, "reverse", Order == DirectoryOrder.Name ? "false" : "true");
        Append(query, "hidebroken", HideBroken ? "true" : "false");
        Append(query, "offset", Offset.ToString(CultureInfo.InvariantCulture));
        Append(query, "limit", Limit.ToString(CultureInfo.InvariantCulture));
        return query.ToString(0, query.Length - 1);
    }

    private static void Append(StringBuilder query, string name, string? value)
    {
        if (!string.IsNullOrWhiteSpace(value))
        {
            query.Append(name).Append('=').Append(Uri.EscapeDataString(value.Trim())).Append('&');
        }
    }
}
