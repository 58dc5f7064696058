namespace Tunewell.Station;

/// <summary>The audio container a station serves; all files of one station share it.</summary>
public enum StationFormat
{
    /// <summary>MPEG-1/2 Layer III frames, served as "audio/mpeg".</summary>
    Mp3,

    /// <summary>Ogg Vorbis, served as "application/ogg"; files in a row make a chained stream.</summary>
    Ogg,

    /// <summary>AAC in ADTS frames, served as "audio/aac".</summary>
    Aac,
}
