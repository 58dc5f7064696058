using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

// The platform flags answer for the platform the program really runs on (the engine reads it from
// the operating system); there is no editor, so the editor flags are false in every build.
public abstract partial class BaseHelper
{
    /// <summary>Whether the program runs on Windows.</summary>
    public static bool isWindowsPlatform => Application.platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor;

    /// <summary>Whether the program runs on macOS.</summary>
    public static bool isMacOSPlatform => Application.platform is RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor;

    /// <summary>Whether the program runs on Linux.</summary>
    public static bool isLinuxPlatform => Application.platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor;

    /// <summary>Whether the program runs on Android.</summary>
    public static bool isAndroidPlatform => Application.platform == RuntimePlatform.Android;

    /// <summary>Whether the program runs on iOS.</summary>
    public static bool isIOSPlatform => Application.platform == RuntimePlatform.IPhonePlayer;

    /// <summary>Whether the program runs on tvOS.</summary>
    public static bool isTvOSPlatform => Application.platform == RuntimePlatform.tvOS;

    /// <summary>Whether the program runs as a Windows Store app.</summary>
    public static bool isWSAPlatform => Application.platform == RuntimePlatform.WSAPlayerX64;

    /// <summary>Whether the program runs on Xbox One.</summary>
    public static bool isXboxOnePlatform => Application.platform == RuntimePlatform.XboxOne;

    /// <summary>Whether the program runs on PlayStation 4.</summary>
    public static bool isPS4Platform => Application.platform == RuntimePlatform.PS4;

    /// <summary>Whether the program runs in a web browser.</summary>
    public static bool isWebGLPlatform => Application.platform == RuntimePlatform.WebGLPlayer;

    /// <summary>A desktop program: Windows, macOS or Linux.</summary>
    public static bool isStandalonePlatform => isWindowsPlatform || isMacOSPlatform || isLinuxPlatform;

    /// <summary>Whether the platform is one of Microsoft's: Windows, a Windows Store app or Xbox One.</summary>
    public static bool isWindowsBasedPlatform => isWindowsPlatform || isWSAPlatform || isXboxOnePlatform;

    /// <summary>Whether the platform runs Windows Store apps: a Windows Store app or Xbox One.</summary>
    public static bool isWSABasedPlatform => isWSAPlatform || isXboxOnePlatform;

    /// <summary>Whether the platform is one of Apple's: macOS, iOS or tvOS.</summary>
    public static bool isAppleBasedPlatform => isMacOSPlatform || isIOSPlatform || isTvOSPlatform;

    /// <summary>Whether the platform is iOS or tvOS.</summary>
    public static bool isIOSBasedPlatform => isIOSPlatform || isTvOSPlatform;

    /// <summary>Whether the program runs in a web browser.</summary>
    public static bool isWebPlatform => isWebGLPlatform;

    /// <summary>Whether the program runs inside an editing environment.</summary>
    public static bool isEditor => Application.isEditor;

    /// <summary>Whether the program runs inside an editing environment on Windows.</summary>
    public static bool isWindowsEditor => isEditor && isWindowsPlatform;

    /// <summary>Whether the program runs inside an editing environment on macOS.</summary>
    public static bool isMacOSEditor => isEditor && isMacOSPlatform;

    /// <summary>Whether the program runs inside an editing environment on Linux.</summary>
    public static bool isLinuxEditor => isEditor && isLinuxPlatform;

    /// <summary>Inside the editor and not playing.</summary>
    public static bool isEditorMode => isEditor && !Application.isPlaying;

    /// <summary>The running platform by the flags above; platforms this program does not name are <see cref="Platform.Unsupported"/>.</summary>
    public static Platform CurrentPlatform
    {
        get
        {
            if (isWindowsPlatform)
            {
                return Platform.Windows;
            }

            if (isMacOSPlatform)
            {
                return Platform.OSX;
            }

            if (isLinuxPlatform)
            {
                return Platform.Linux;
            }

            if (isAndroidPlatform)
            {
                return Platform.Android;
            }

            if (isIOSBasedPlatform)
            {
                return Platform.IOS;
            }

            if (isWSABasedPlatform)
            {
                return Platform.WSA;
            }

            return isWebPlatform ? Platform.Web : Platform.Unsupported;
        }
    }
}
