namespace Vantora.Radio.Streaming.Hls;

/// <summary>The audio a transport stream's program carries, from its stream type.</summary>
public enum TsAudioCodec
{
    /// <summary>No program table read yet, or no audio stream we can play in it.</summary>
    None,

    /// <summary>AAC in ADTS frames (stream type 0x0F).</summary>
    Aac,

    /// <summary>MPEG-1 or MPEG-2 audio, layer III for radio (stream types 0x03 and 0x04).</summary>
    Mp3,
}
