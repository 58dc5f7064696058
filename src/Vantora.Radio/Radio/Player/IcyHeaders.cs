using System.Globalization;
using System.Net.Http.Headers;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming;
using Vantora.Radio.Streaming.Icy;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>The station headers of an ICY response ("icy-name", "icy-metaint", …) and how they reach the station.</summary>
public static class IcyHeaders
{
    /// <summary>The header that gives bytes of audio between two metadata blocks.</summary>
    public const string METAINT = "icy-metaint";
    /// <summary>The header that gives the server's notice text.</summary>
    public const string NOTICE2 = "icy-notice2";
    /// <summary>The header that gives the station's name.</summary>
    public const string NAME = "icy-name";
    /// <summary>The header that gives the station's home page.</summary>
    public const string URL = "icy-url";
    /// <summary>The header that gives the station's genres.</summary>
    public const string GENRE = "icy-genre";
    /// <summary>The header that gives the stream's bitrate in kbit/s.</summary>
    public const string BITRATE = "icy-br";

    /// <summary>
    /// The first value of a header, or null. Header bytes arrive as ISO-8859-1; texts that were
    /// sent as UTF-8 are read as UTF-8, as for metadata blocks.
    /// </summary>
    public static string? Value(HttpResponseHeaders headers, string name) => IcyHeaderValue.Of(headers, name);

    /// <summary>
    /// Audio bytes between two metadata blocks: the header's decimal value; 0 (no metadata) when
    /// the header is missing or does not parse.
    /// </summary>
    public static int MetaInterval(string? value) => IcyHeaderValue.MetaInterval(value);

    /// <summary>
    /// Copies the server's notice and, when the station allows it (<see cref="RadioStation.UpdateDataAtPlay"/>),
    /// its name, home page (only when the station has none), genres and bitrate into the station.
    /// Any thread that owns the station; the player calls it on the main thread once the station answered.
    /// </summary>
    public static void CopyToStation(HttpResponseHeaders headers, RadioStation station)
    {
        ArgumentNullException.ThrowIfNull(headers);
        ArgumentNullException.ThrowIfNull(station);
        CopyToStation(StationHeaders.Of(headers, null, 0), station);
    }

    /// <summary>The same copy from the values a stream read from the response (<see cref="RadioStream.Headers"/>).</summary>
    internal static void CopyToStation(StationHeaders headers, RadioStation station)
    {
        station.ServerInfo = NonEmpty(headers.Notice) ?? station.ServerInfo;
        Diagnose(NOTICE2, station.ServerInfo);

        if (!station.UpdateDataAtPlay)
        {
            return;
        }

        station.Name = NonEmpty(headers.Name) ?? station.Name;
        Diagnose(NAME, station.Name);

        if (string.IsNullOrEmpty(station.Station))
        {
            station.Station = NonEmpty(headers.Url) ?? station.Station;
            Diagnose(URL, station.Station);
        }

        station.Genres = NonEmpty(headers.Genre) ?? station.Genres;
        Diagnose(GENRE, station.Genres);

        if (headers.Bitrate is { } bitrate)
        {
            station.Bitrate = Helper.NearestBitrate(bitrate, station.Format);
        }

        Diagnose(BITRATE, station.Bitrate.ToString(CultureInfo.InvariantCulture));
    }

    // Header texts become station names and genres that terminals, logs and file names show.
    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : NullIfEmpty(SafeText.Clean(value).Trim());

    private static string? NullIfEmpty(string value) => value.Length == 0 ? null : value;

    private static void Diagnose(string header, string? value)
    {
        if (Constants.DEV_DEBUG)
        {
            Log.Warning(header + ": " + value);
        }
    }
}
