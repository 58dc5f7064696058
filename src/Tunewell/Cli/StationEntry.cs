using Vantora.Radio.Model;

namespace Tunewell.Cli;

/// <summary>One station as "list --json" prints it: the fields of a text list line.</summary>
internal sealed record StationEntry(
    string? Name,
    string? Url,
    string? Station,
    string? Genres,
    string Format,
    int Bitrate,
    float Rating,
    string? Description)
{
    public static StationEntry From(RadioStation station) =>
        new(station.Name, station.Url, station.Station, station.Genres, station.Format.ToString(), station.Bitrate, station.Rating, station.Description);
}
