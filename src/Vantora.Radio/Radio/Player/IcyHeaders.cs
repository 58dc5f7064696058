using System.Globalization;
using System.Net.Http.Headers;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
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
    /// Called on the stream reader's thread before the connection is marked as playing.
    /// </summary>
    public static void CopyToStation(HttpResponseHeaders headers, RadioStation station)
    {
        ArgumentNullException.ThrowIfNull(headers);
        ArgumentNullException.ThrowIfNull(station);

        station.ServerInfo = NonEmpty(Value(headers, NOTICE2)) ?? station.ServerInfo;
        Diagnose(NOTICE2, station.ServerInfo);

        if (!station.UpdateDataAtPlay)
        {
            return;
        }

        station.Name = NonEmpty(Value(headers, NAME)) ?? station.Name;
        Diagnose(NAME, station.Name);

        if (string.IsNullOrEmpty(station.Station))
        {
            station.Station = NonEmpty(Value(headers, URL)) ?? station.Station;
            Diagnose(URL, station.Station);
        }

        station.Genres = NonEmpty(Value(headers, GENRE)) ?? station.Genres;
        Diagnose(GENRE, station.Genres);

        if (int.TryParse(Value(headers, BITRATE), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bitrate))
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
