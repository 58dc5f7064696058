namespace Vantora.Engine.Platform;

/// <summary>The platform a program runs on. Desktop builds report the *Player values.</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    WindowsEditor,
    OSXEditor,
    LinuxEditor,
    Android,
    IPhonePlayer,
    tvOS,
    WSAPlayerX64,
    XboxOne,
    PS4,
    WebGLPlayer
}
