using System.Text.Json.Serialization;

namespace Tunewell.Station.RadioBrowser;

/// <summary>
/// One station of the local open directory, as its fixture holds it. <see cref="Mount"/> is a path
/// on the local station; the directory answers with the full address on the server it runs on.
/// </summary>
public sealed record DirectoryStation
{
    [JsonPropertyName("stationuuid")] public required string Id { get; init; }

    [JsonPropertyName("name")] public required string Name { get; init; }

    [JsonPropertyName("mount")] public required string Mount { get; init; }

    [JsonPropertyName("homepage")] public string Homepage { get; init; } = "";

    /// <summary>A path on the local server ("/favicon/3.png"), or empty for none.</summary>
    [JsonPropertyName("favicon")] public string Favicon { get; init; } = "";

    /// <summary>Comma-separated, as the directory writes them.</summary>
    [JsonPropertyName("tags")] public string Tags { get; init; } = "";

    [JsonPropertyName("countrycode")] public string CountryCode { get; init; } = "";

    [JsonPropertyName("country")] public string Country { get; init; } = "";

    /// <summary>Comma-separated language names.</summary>
    [JsonPropertyName("language")] public string Language { get; init; } = "";

    [JsonPropertyName("codec")] public string Codec { get; init; } = "MP3";

    [JsonPropertyName("bitrate")] public int Bitrate { get; init; }

    [JsonPropertyName("votes")] public int Votes { get; init; }

    [JsonPropertyName("clickcount")] public int ClickCount { get; init; }

    /// <summary>0 for a station the directory's own check found broken.</summary>
    [JsonPropertyName("lastcheckok")] public int LastCheckOk { get; init; } = 1;

    [JsonPropertyName("hls")] public int Hls { get; init; }
}
