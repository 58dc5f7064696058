using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Host;

/// <summary>
/// Runs the engine in a native desktop window: each frame the window's input goes into the
/// engine, the engine steps one frame with the real frame time, then the 3D scene and the UI are
/// drawn. The loop ends when the window is closed or <see cref="Application.Quit"/> is called.
/// Main thread.
/// </summary>
public static class DesktopHost
{
    /// <summary>
    /// Whether a desktop session to open a window on seems to exist; where not, <paramref name="reason"/>
    /// says what to do. Windows and macOS always have one.
    /// </summary>
    public static bool IsDisplayAvailable(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        reason = "No display found: run under a desktop session or with xvfb-run (xvfb-run -a -s \"-screen 0 1280x800x24\" ...).";
        return false;
    }

    /// <summary>
    /// Opens the window, calls <paramref name="start"/> (load the first scene there), then runs
    /// frames until the window closes or the application quits. Returns false, with why in
    /// <paramref name="problem"/> (for the application to show), when no window could be opened.
    /// </summary>
    public static bool Run(HostOptions options, Action start, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(start);
        using var window = DesktopWindow.Open(options, out problem);
        if (window == null)
        {
            return false;
        }

        start();
        while (window.RunFrame())
        {
        }

        // Closing the window ends the run as Ctrl+C does: every object finishes its work while the window still exists.
        Runtime.Shutdown();
        return true;
    }
}
