using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

// The platform flags answer for the platform the program really runs on (the engine reads it from
// the operating system); there is no editor, so the editor flags are false in every build.
public abstract partial class BaseHelper
{
    public static bool isWindowsPlatform => Application.platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor;

    public static bool isMacOSPlatform => Application.platform is RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor;

    public static bool isLinuxPlatform => Application.platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor;

    public static bool isAndroidPlatform => Application.platform == RuntimePlatform.Android;

    public static bool isIOSPlatform => Application.platform == RuntimePlatform.IPhonePlayer;

    public static bool isTvOSPlatform => Application.platform == RuntimePlatform.tvOS;

    public static bool isWSAPlatform => Application.platform == RuntimePlatform.WSAPlayerX64;

    public static bool isXboxOnePlatform => Application.platform == RuntimePlatform.XboxOne;

    public static bool isPS4Platform => Application.platform == RuntimePlatform.PS4;

    public static bool isWebGLPlatform => Application.platform == RuntimePlatform.WebGLPlayer;

    /// <summary>A desktop program: Windows, macOS or Linux.</summary>
    public static bool isStandalonePlatform => isWindowsPlatform || isMacOSPlatform || isLinuxPlatform;

    public static bool isWindowsBasedPlatform => isWindowsPlatform || isWSAPlatform || isXboxOnePlatform;

    public static bool isWSABasedPlatform => isWSAPlatform || isXboxOnePlatform;

    public static bool isAppleBasedPlatform => isMacOSPlatform || isIOSPlatform || isTvOSPlatform;

    public static bool isIOSBasedPlatform => isIOSPlatform || isTvOSPlatform;

    public static bool isWebPlatform => isWebGLPlatform;

    public static bool isEditor => Application.isEditor;

    public static bool isWindowsEditor => isEditor && isWindowsPlatform;

    public static bool isMacOSEditor => isEditor && isMacOSPlatform;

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
