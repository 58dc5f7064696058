using System.Net.NetworkInformation;
using Vantora.Engine.Core;

namespace Vantora.Engine.Platform;

/// <summary>
/// Facts about the running application: platform, folders, network, focus and quitting.
/// Read on the main thread; the folders and the reachability may be read from any thread.
/// </summary>
public static class Application
{
    private static readonly TimeSpan ReachabilityCacheTime = TimeSpan.FromSeconds(1);
    private static readonly object ReachabilityLock = new(); // guards the two cached fields below
    private static NetworkReachability cachedReachability;
    private static DateTime reachabilityCheckedAt = DateTime.MinValue;
    private static string? dataRoot;

    /// <summary>The application's name as it shows it.</summary>
    public static string productName { get; set; } = "Tunewell";

    /// <summary>The application's version as it shows it.</summary>
    public static string version { get; set; } = "1.0.0";

    /// <summary>The platform this build runs on, read from the operating system.</summary>
    public static RuntimePlatform platform { get; } = DetectPlatform();

    /// <summary>There is no editor: programs built on this engine always run as players.</summary>
    public static bool isEditor => false;

    /// <summary>Always true: the program is running, not being edited.</summary>
    public static bool isPlaying => true;

    /// <summary>Whether the application window has the input focus.</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Whether the application keeps running when it loses the focus.</summary>
    public static bool runInBackground { get; set; } = true;

    /// <summary>Frames per second the application asks for; 0 or less leaves the host's own rate. Main thread.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Set once <see cref="Quit"/> was called; the host closes its window on the next frame.</summary>
    public static bool isQuitting { get; private set; }

    /// <summary>Raised on the main thread when <see cref="Quit"/> is called.</summary>
    public static event Action? quitting;

    /// <summary>Forces the reported reachability (tests and offline demos); null reports the real network.</summary>
    public static NetworkReachability? reachabilityOverride { get; set; }

    /// <summary>
    /// What network the device reports: a non-loopback interface that is up, with a route out (a
    /// gateway) and names that resolve, counts as a local network; without any of the three the
    /// device is offline. The name check runs in the background; a read never waits on it.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            if (reachabilityOverride is { } forced)
            {
                return forced;
            }

            lock (ReachabilityLock)
            {
                if (DateTime.UtcNow - reachabilityCheckedAt > ReachabilityCacheTime)
                {
                    cachedReachability = ProbeReachability();
                    reachabilityCheckedAt = DateTime.UtcNow;
                }

                return cachedReachability;
            }
        }
    }

    // Folders warned about once; guarded by itself (any thread may ask for a path).
    private static readonly HashSet<string> unmadeFolders = [];

    /// <summary>The folder with the application's own files (next to the executable).</summary>
    public static string dataPath => TrimEnd(AppContext.BaseDirectory);

    /// <summary>Read-only data files shipped with the application.</summary>
    public static string streamingAssetsPath => Path.Combine(dataPath, "StreamingAssets");

    /// <summary>A writable folder that survives restarts (per user).</summary>
    public static string persistentDataPath => EnsureFolder(Path.Combine(DataRoot, "data"));

    /// <summary>A writable folder for files that may be thrown away.</summary>
    public static string temporaryCachePath => EnsureFolder(Path.Combine(DataRoot, "cache"));

    /// <summary>
    /// Moves the per-user folders under another root (tests and portable installs). Null goes back
    /// to the desktop's usual place.
    /// </summary>
    public static void UseDataRoot(string? root) => dataRoot = root;

    /// <summary>Asks the application to quit at the end of the frame.</summary>
    public static void Quit()
    {
        if (isQuitting)
        {
            return;
        }

        isQuitting = true;
        EventRaiser.Raise(quitting, static h => h(), nameof(quitting), null);
    }

    /// <summary>Opens an address in the desktop's browser; logs when the desktop has no opener.</summary>
    public static void OpenURL(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        if (!DesktopShell.Open(url))
        {
            Log.Warning("No program to open addresses was found; please open it yourself: " + url);
        }
    }

    /// <summary>Called by the host when the window gains or loses focus; components hear it in the next frame.</summary>
    public static void SetFocus(bool focused)
    {
        if (isFocused == focused)
        {
            return;
        }

        isFocused = focused;
        Core.Runtime.Post(() => Core.Runtime.BroadcastFocus(focused));
    }

    internal static void ResetForTests()
    {
        isFocused = true;
        isQuitting = false;
        targetFrameRate = -1;
        quitting = null;
        reachabilityOverride = null;
    }

    private static string DataRoot => dataRoot ?? DefaultDataRoot();

    private static string DefaultDataRoot()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), productName);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, productName.ToLowerInvariant());
    }

    /// <summary>
    /// Makes <paramref name="folder"/> when it is missing. One that cannot be made (a file of that
    /// name stands there, no permission) is warned about once and still returned: whoever writes
    /// there then fails with its own message, instead of every reader of the path.
    /// </summary>
    private static string EnsureFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (unmadeFolders)
            {
                if (unmadeFolders.Add(folder))
                {
                    Log.Warning("The folder '" + folder + "' could not be made (" + ex.Message.TrimEnd('.') + "): nothing can be saved there. " +
                                "Remove or rename what stands in its place.");
                }
            }
        }

        return folder;
    }

    private static string TrimEnd(string path) => path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsPlayer;
        }

        if (OperatingSystem.IsMacOS())
        {
            return RuntimePlatform.OSXPlayer;
        }

        if (OperatingSystem.IsAndroid())
        {
            return RuntimePlatform.Android;
        }

        if (OperatingSystem.IsIOS())
        {
            return RuntimePlatform.IPhonePlayer;
        }

        if (OperatingSystem.IsBrowser())
        {
            return RuntimePlatform.WebGLPlayer;
        }

        return RuntimePlatform.LinuxPlayer;
    }

    private static NetworkReachability ProbeReachability()
    {
        try
        {
            var routed = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up &&
                n.NetworkInterfaceType != NetworkInterfaceType.Loopback &&
                n.GetIPProperties().GatewayAddresses.Count > 0);
            return routed && NameResolutionProbe.Resolves() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
