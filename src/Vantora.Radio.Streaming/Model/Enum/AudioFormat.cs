namespace Vantora.Radio.Model.Enum;

/// <summary>Audio format of a stream; the names are also the text forms in station lists and logs.</summary>
public enum AudioFormat
{
    UNKNOWN = 0,
    MP3 = 1,
    OGG = 2
}
