namespace Vantora.Radio.Model.Enum;

/// <summary>A decoder by name; the names are also the text forms in station lists and logs.</summary>
public enum AudioCodec
{
    /// <summary>No codec: nothing is excluded.</summary>
    None = 0,

    /// <summary>The MP3 decoder the player drives.</summary>
    MP3_NLayer = 1,

    /// <summary>A second MP3 decoder name; no decoder stands behind it, so the player treats it as unsupported.</summary>
    MP3_NAudio = 2,

    /// <summary>Ogg Vorbis through NVorbis.</summary>
    OGG_NVorbis = 3,

    /// <summary>Ogg Opus through Concentus.</summary>
    OPUS_Concentus = 4,

    /// <summary>Our own FLAC decoder, native and in Ogg.</summary>
    FLAC_Managed = 5,

    /// <summary>Our own AAC-LC decoder for ADTS.</summary>
    AAC_Managed = 6
}
