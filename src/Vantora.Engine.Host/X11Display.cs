using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vantora.Engine.Host;

/// <summary>
/// A connection to the X server named by DISPLAY, held while the window opens. Raylib's InitWindow
/// goes on after GLFW failed to open the display and crashes the process, so the display is tried
/// first. It is held because an X server resets when its last client leaves and refuses the
/// connections made meanwhile (Xvfb without -noreset): a refused connection is tried again for a
/// while, and the window's own connection then finds the server that this one was let into.
/// </summary>
internal sealed class X11Display : IDisposable
{
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(50);

    private nint display;

    private X11Display(nint display) => this.display = display;

    /// <summary>
    /// The held connection (an empty one where no X display is named: other systems, Wayland);
    /// null where the display cannot be opened, with <paramref name="problem"/> saying what to do.
    /// </summary>
    public static X11Display? Open(out string problem)
    {
        problem = string.Empty;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(name))
        {
            return new X11Display(0);
        }

        nint opened;
        try
        {
            var clock = Stopwatch.StartNew();
            while ((opened = XOpenDisplay(name)) == 0 && clock.Elapsed < RetryFor)
            {
                Thread.Sleep(RetryEvery);
            }
        }
        catch (DllNotFoundException)
        {
            problem = "The X11 client library (libX11.so.6) is missing: install it (Debian: libx11-6) to open the window.";
            return null;
        }

        if (opened == 0)
        {
            problem = "The display '" + name + "' could not be opened: check that the desktop session (or xvfb-run) " +
                      "is still running and that DISPLAY names it.";
            return null;
        }

        return new X11Display(opened);
    }

    /// <summary>
    /// The part of the screen a window may take (the desktop's work area, without its panels; the
    /// whole screen where no window manager says), or null without a display.
    /// </summary>
    public (int width, int height)? WorkArea()
    {
        if (display == 0)
        {
            return null;
        }

        var screen = XDefaultScreen(display);
        var whole = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        var atom = XInternAtom(display, "_NET_WORKAREA", true);
        if (atom == 0 || XGetWindowProperty(display, XRootWindow(display, screen), atom, 0, 4, false, CardinalAtom,
                out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return whole;
        }

        try
        {
            // Format 32 arrives as C longs: x, y, width, height of the first desktop.
            return format == 32 && items >= 4 ? ((int)Marshal.ReadInt64(data, 16), (int)Marshal.ReadInt64(data, 24)) : whole;
        }
        finally
        {
            XFree(data);
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    private const nuint CardinalAtom = 6;

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(nint display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(nint display, int screen);

    [DllImport("libX11.so.6")]
    private static extern nuint XRootWindow(nint display, int screen);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, bool delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);
}
