namespace Vantora.Radio.Util;

/// <summary>
/// Process-wide run-time defaults of the radio, initialised from <see cref="Constants"/>. Read and
/// changed on the main thread.
/// </summary>
public static class Config
{
    /// <summary>Writes the players' event lines to the log.</summary>
    public static bool DEBUG = Constants.DEV_DEBUG;

    /// <summary>Bitrate in kbit/s of new stations and of stations whose bitrate is invalid.</summary>
    public static int DEFAULT_BITRATE = Constants.DEFAULT_DEFAULT_BITRATE;

    /// <summary>KiB per network read of new stations and of stations whose chunk size is invalid.</summary>
    public static int DEFAULT_CHUNKSIZE = Constants.DEFAULT_DEFAULT_CHUNKSIZE;

    /// <summary>KiB buffered before audio starts, for new stations.</summary>
    public static int DEFAULT_BUFFERSIZE = Constants.DEFAULT_DEFAULT_BUFFERSIZE;

    /// <summary>KiB of a player's cache when its setting is edited below 1.</summary>
    public static int DEFAULT_CACHESTREAMSIZE = Constants.DEFAULT_DEFAULT_CACHESTREAMSIZE;

    /// <summary>KiB of the largest cache a player creates.</summary>
    public static int MAX_CACHESTREAMSIZE = Constants.DEFAULT_MAX_CACHESTREAMSIZE;

    /// <summary>
    /// KiB a downloaded station list, icon or song-information answer may have, counted after
    /// decompression; a larger answer fails its load with a message.
    /// </summary>
    public static int MAX_DOWNLOAD_SIZE = Constants.DEFAULT_MAX_DOWNLOAD_SIZE;

    /// <summary><see cref="MAX_DOWNLOAD_SIZE"/> in bytes, as web requests take it.</summary>
    public static long maxDownloadBytes => Math.Max(1L, MAX_DOWNLOAD_SIZE) * 1024;

    /// <summary>Reserved; nothing sets it.</summary>
    public static bool isLoaded;
}
