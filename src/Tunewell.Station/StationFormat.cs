namespace Tunewell.Station;

/// <summary>The audio container and codec a station serves; all files of one station share it.</summary>
public enum StationFormat
{
    /// <summary>MPEG-1/2 Layer III frames, served as "audio/mpeg".</summary>
    Mp3,

    /// <summary>Ogg Vorbis, served as "application/ogg"; files in a row make a chained stream.</summary>
    Ogg,

    /// <summary>Ogg Opus, served as "audio/ogg"; chained like Ogg Vorbis.</summary>
    OggOpus,

    /// <summary>FLAC in Ogg, served as "audio/ogg"; chained like Ogg Vorbis.</summary>
    OggFlac,

    /// <summary>Native FLAC ("fLaC" and frames), served as "audio/flac"; each pass of a file sends it whole, headers first.</summary>
    Flac,

    /// <summary>AAC in ADTS frames, served as "audio/aac" with ICY titles like MP3.</summary>
    Aac,
}

/// <summary>What each <see cref="StationFormat"/> means on the wire.</summary>
public static class StationFormats
{
    /// <summary>True for the Ogg formats, whose files are re-stamped with a serial number per pass.</summary>
    public static bool IsOgg(this StationFormat format) => format is StationFormat.Ogg or StationFormat.OggOpus or StationFormat.OggFlac;

    /// <summary>The Content-Type a radio server sends for the format.</summary>
    public static string ContentType(this StationFormat format) => format switch
    {
        StationFormat.Mp3 => "audio/mpeg",
        StationFormat.Ogg => "application/ogg",
        StationFormat.Flac => "audio/flac",
        StationFormat.Aac => "audio/aac",
        _ => "audio/ogg",
    };
}
