using Vantora.Common.Util;
using Vantora.Radio.Model.Enum;

namespace Vantora.Radio.Util;

/// <summary>Fixed values of the radio. The configuration keys name the <see cref="Config"/> values in the settings store.</summary>
public abstract class Constants : BaseConstants
{
    /// <summary>The product's name.</summary>
    public const string ASSET_NAME = "Tunewell";
    /// <summary>The product's version, as shown and written into saved station lists.</summary>
    public const string ASSET_VERSION = "2020.1.5";
    /// <summary>The product's build number, as a date (yyyymmdd).</summary>
    public const int ASSET_BUILD = 20200415;
    /// <summary>When the product was first made.</summary>
    public static readonly DateTime ASSET_CREATED = new(2015, 2, 25);
    /// <summary>When the product last changed.</summary>
    public static readonly DateTime ASSET_CHANGED = new(2020, 4, 23);

    /// <summary>Start of every settings key of the product.</summary>
    public const string KEY_PREFIX = "RADIO_CFG_";
    /// <summary>Settings key: whether debug logging is on.</summary>
    public const string KEY_DEBUG = KEY_PREFIX + "DEBUG";
    /// <summary>Settings key: the bitrate stations get when they give none, in kbit/s.</summary>
    public const string KEY_DEFAULT_BITRATE = KEY_PREFIX + "DEFAULT_BITRATE";
    /// <summary>Settings key: the chunk size stations get when they give none, in KiB.</summary>
    public const string KEY_DEFAULT_CHUNKSIZE = KEY_PREFIX + "DEFAULT_CHUNKSIZE";
    /// <summary>Settings key: the buffer size stations get when they give none, in KiB.</summary>
    public const string KEY_DEFAULT_BUFFERSIZE = KEY_PREFIX + "DEFAULT_BUFFERSIZE";
    /// <summary>Settings key: the cache a player makes when its size is set below 1, in KiB.</summary>
    public const string KEY_DEFAULT_CACHESTREAMSIZE = KEY_PREFIX + "DEFAULT_CACHESTREAMSIZE";
    /// <summary>Settings key: the largest cache a player makes, in KiB.</summary>
    public const string KEY_MAX_CACHESTREAMSIZE = KEY_PREFIX + "MAX_CACHESTREAMSIZE";

    /// <summary>The bitrate stations get when they give none, in kbit/s, unless configured otherwise.</summary>
    public const int DEFAULT_DEFAULT_BITRATE = 128;
    /// <summary>The chunk size stations get when they give none, in KiB, unless configured otherwise.</summary>
    public const int DEFAULT_DEFAULT_CHUNKSIZE = 16;
    /// <summary>The buffer size stations get when they give none, in KiB, unless configured otherwise.</summary>
    public const int DEFAULT_DEFAULT_BUFFERSIZE = 64;
    /// <summary>The cache a player makes when its size is set below 1, in KiB, unless configured otherwise.</summary>
    public const int DEFAULT_DEFAULT_CACHESTREAMSIZE = 2048;
    /// <summary>The largest cache a player makes, in KiB, unless configured otherwise.</summary>
    public const int DEFAULT_MAX_CACHESTREAMSIZE = 32768;

    /// <summary>KiB an Ogg stream buffers at least: the decoder needs the stream's headers before it starts.</summary>
    public const int MIN_OGG_BUFFERSIZE = 64;

    /// <summary>The decoder MP3 stations get.</summary>
    public const AudioCodec DEFAULT_CODEC_MP3 = AudioCodec.MP3_NLayer;
    /// <summary>The decoder MP3 stations get on Windows.</summary>
    public const AudioCodec DEFAULT_CODEC_MP3_WINDOWS = AudioCodec.MP3_NLayer;

    /// <summary>Seconds until a scheduled restart of a player.</summary>
    public const float INVOKE_DELAY = 0.3f;

    /// <summary>Seconds a stream reader waits for a station to answer; radio players use about 8 to 15.</summary>
    public const float DEFAULT_CONNECT_TIMEOUT = 10f;

    /// <summary>Seconds without data before a stream reader takes its station for stalled.</summary>
    public const float DEFAULT_READ_TIMEOUT = 10f;

    /// <summary>Reconnects after a drop: right away, then after 0.5, 1, 2 and 4 s, about 7.5 s in all.</summary>
    public const int DEFAULT_RECONNECT_ATTEMPTS = 5;

    /// <summary>First line of an extended M3U playlist.</summary>
    public const string M3U_EXT_ID = "#EXTM3U";
    /// <summary>Start of an M3U line that describes the next address.</summary>
    public const string M3U_EXT_INF_ID = "#EXTINF";
    /// <summary>Start of the key of a PLS entry's address.</summary>
    public const string PLS_FILE_ID = "file";
    /// <summary>Start of the key of a PLS entry's title.</summary>
    public const string PLS_TITLE_ID = "title";

    /// <summary>The environment variable that moves the station directory (scheme, host and port).</summary>
    public const string SHOUTCAST_URL_VARIABLE = "TUNEWELL_SHOUTCAST_URL";

    /// <summary>The directory host used when <see cref="SHOUTCAST_URL_VARIABLE"/> is not set.</summary>
    public const string DEFAULT_SHOUTCAST_HOST = "http://yp.shoutcast.com";

    /// <summary>Path and query of the directory's tune-in endpoint; the station id is appended.</summary>
    public const string SHOUTCAST_TUNEIN_PATH = "/sbin/tunein-station.pls?id=";

    /// <summary>
    /// The station directory's tune-in address, to which a numeric station id is appended. Its
    /// scheme and host come from the environment variable <see cref="SHOUTCAST_URL_VARIABLE"/>
    /// (read once, at first use) or else from <see cref="DEFAULT_SHOUTCAST_HOST"/>.
    /// </summary>
    public static readonly string SHOUTCAST = ShoutcastAddress(Environment.GetEnvironmentVariable(SHOUTCAST_URL_VARIABLE));

    /// <summary>The environment variable that names the one open-directory server to use (scheme, host and port).</summary>
    public const string RADIOBROWSER_URL_VARIABLE = "TUNEWELL_RADIOBROWSER_URL";

    /// <summary>Where the open directory lists its servers when <see cref="RADIOBROWSER_URL_VARIABLE"/> is not set.</summary>
    public const string DEFAULT_RADIOBROWSER_SERVER_LIST = "https://all.api.radio-browser.info/json/servers";

    /// <summary>What names a station of the open directory by its id, as in "radio-browser:&lt;uuid&gt;".</summary>
    public const string RADIOBROWSER_ID_PREFIX = "radio-browser:";

    /// <summary>Seconds one open-directory server may take to answer before the next one is asked.</summary>
    public const int MAX_RADIOBROWSER_WAIT_TIME = 8;

    /// <summary>Longest wait for a load, in 100 ns ticks (7 seconds); kept for callers that count ticks.</summary>
    public const long MAX_LOAD_WAIT_TIME = 70000000;

    /// <summary>Seconds a station list download may take.</summary>
    public const int MAX_WEB_LOAD_WAIT_TIME = 7;

    /// <summary>Seconds a station directory request may take.</summary>
    public const int MAX_SHOUTCAST_LOAD_WAIT_TIME = 5;

    /// <summary>KiB a station list, an icon or a song-information answer may have by default: lists of thousands of stations fit.</summary>
    public const int DEFAULT_MAX_DOWNLOAD_SIZE = 4096;

    /// <summary>Lists that one source downloads at the same time: a list naming hundreds of lists must not open hundreds of sockets.</summary>
    public const int MAX_PARALLEL_LIST_LOADS = 4;

    /// <summary>Seconds between two play calls of the catalogue player.</summary>
    public const float PLAY_CALL_SPEED = 0.5f;

    /// <summary>Frames between two cleanings of the Ogg decoder's cache, at least and at most.</summary>
    public const int OGG_CLEAN_INTERVAL_MIN = 1000;

    /// <summary>Frames between two cleanings of the Ogg decoder's cache, at most.</summary>
    public const int OGG_CLEAN_INTERVAL_MAX = 6000;

    /// <summary>Initial capacity of station lists.</summary>
    public const int INITIAL_LIST_SIZE = 250;

    /// <summary>Label in front of the buffer fill shown to the user.</summary>
    public const string TEXT_BUFFER = "Buffer: ";
    /// <summary>Shown for a player that is stopped.</summary>
    public const string TEXT_STOPPED = "stopped";
    /// <summary>Shown for a value that is not known.</summary>
    public const string TEXT_QUESTIONMARKS = "???";

    /// <summary>The platform's folder for temporary files, with a trailing separator; read once.</summary>
    public static readonly string PREFIX_TEMP_PATH = Path.GetTempPath();

    /// <summary>Lets the constants of a product extend these.</summary>
    protected Constants()
    {
    }

    /// <summary>
    /// The tune-in address for a configured directory base ("http://127.0.0.1:8000"): the path is
    /// appended to it. An absent value, or one that is not an http or https address, gives the default.
    /// </summary>
    internal static string ShoutcastAddress(string? configured)
    {
        var host = configured?.Trim();
        if (string.IsNullOrEmpty(host))
        {
            host = DEFAULT_SHOUTCAST_HOST;
        }
        else if (!host.StartsWith(PREFIX_HTTP, StringComparison.OrdinalIgnoreCase) &&
                 !host.StartsWith(PREFIX_HTTPS, StringComparison.OrdinalIgnoreCase))
        {
            Vantora.Engine.Platform.Log.Warning(
                "'" + SHOUTCAST_URL_VARIABLE + "' is not an http or https address: '" + host + "'" +
                Environment.NewLine + "Using the station directory " + DEFAULT_SHOUTCAST_HOST + " instead.");
            host = DEFAULT_SHOUTCAST_HOST;
        }

        return host.TrimEnd('/') + SHOUTCAST_TUNEIN_PATH;
    }
}
