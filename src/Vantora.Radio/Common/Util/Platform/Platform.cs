namespace Vantora.Common.Util;

/// <summary>The platform the program runs on, as the helpers and scene utilities name it.</summary>
public enum Platform
{
    Windows = 0,
    OSX = 1,
    Linux = 2,
    IOS = 3,
    Android = 4,
    WSA = 5,
    Web = 6,
    Unsupported = 7,
    MaryTTS = 8
}
