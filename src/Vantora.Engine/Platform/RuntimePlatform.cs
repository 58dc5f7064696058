namespace Vantora.Engine.Platform;

/// <summary>The platform a program runs on. Desktop builds report the *Player values.</summary>
public enum RuntimePlatform
{
    /// <summary>Windows.</summary>
    WindowsPlayer,
    /// <summary>macOS.</summary>
    OSXPlayer,
    /// <summary>Linux.</summary>
    LinuxPlayer,
    /// <summary>Windows, in an editor.</summary>
    WindowsEditor,
    /// <summary>macOS, in an editor.</summary>
    OSXEditor,
    /// <summary>Linux, in an editor.</summary>
    LinuxEditor,
    /// <summary>Android.</summary>
    Android,
    /// <summary>iOS.</summary>
    IPhonePlayer,
    /// <summary>tvOS.</summary>
    tvOS,
    /// <summary>Windows Store, x64.</summary>
    WSAPlayerX64,
    /// <summary>Xbox One.</summary>
    XboxOne,
    /// <summary>PlayStation 4.</summary>
    PS4,
    /// <summary>A web browser (WebGL).</summary>
    WebGLPlayer
}
