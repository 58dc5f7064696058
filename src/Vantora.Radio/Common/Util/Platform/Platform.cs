namespace Vantora.Common.Util;

/// <summary>The platform the program runs on, as the helpers and scene utilities name it.</summary>
public enum Platform
{
    /// <summary>Windows.</summary>
    Windows = 0,
    /// <summary>macOS.</summary>
    OSX = 1,
    /// <summary>Linux.</summary>
    Linux = 2,
    /// <summary>iOS.</summary>
    IOS = 3,
    /// <summary>Android.</summary>
    Android = 4,
    /// <summary>A Windows Store app.</summary>
    WSA = 5,
    /// <summary>A web browser.</summary>
    Web = 6,
    /// <summary>A platform the helpers do not support.</summary>
    Unsupported = 7,
    /// <summary>The MaryTTS speech server, treated as a platform of its own.</summary>
    MaryTTS = 8
}
