namespace Vantora.Radio.Model.Enum;

/// <summary>Audio format of a stream; the names are also the text forms in station lists and logs.</summary>
public enum AudioFormat
{
    /// <summary>Not known yet, or not audio this library plays.</summary>
    UNKNOWN = 0,

    /// <summary>MPEG-1/2 Layer III.</summary>
    MP3 = 1,

    /// <summary>Ogg Vorbis.</summary>
    OGG = 2,

    /// <summary>Opus in Ogg.</summary>
    OPUS = 3,

    /// <summary>Native FLAC ("fLaC" and frames).</summary>
    FLAC = 4,

    /// <summary>FLAC in Ogg.</summary>
    OGG_FLAC = 5,

    /// <summary>AAC in ADTS frames.</summary>
    AAC = 6
}
