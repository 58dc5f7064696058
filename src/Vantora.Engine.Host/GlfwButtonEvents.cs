using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Host;

/// <summary>
/// Every mouse button change, in order. Raylib keeps one state per button per frame, so a press
/// and a release that both arrive before the next frame cancel out and the click is lost (touchpad
/// taps and quick clicks do this). The window system reports each change to GLFW's button
/// callback; this puts a callback in front of Raylib's, queues each change and hands it on, so
/// Raylib sees what it always saw. GLFW's setter is not exported from the Raylib library, so it is
/// found by name in the library's symbol table (Linux builds keep it); where that fails the host
/// keeps reading Raylib's per-frame state. Main thread: GLFW calls back while Raylib polls events.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    private static readonly Queue<(int button, bool down)> changes = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    /// <summary>Whether button changes come through <see cref="TryDequeue"/>.</summary>
    public static bool isInstalled { get; private set; }

    /// <summary>Installs the callback on the open window; false (and Raylib's per-frame state stays the source) where it cannot.</summary>
    public static bool Install()
    {
        changes.Clear();
        isInstalled = false;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return false;
        }

        try
        {
            var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "InitWindow");
            var path = LibraryPath(anchor);
            var symbols = path == null ? [] : ElfSymbols.Find(path, ["InitWindow", "glfwSetMouseButtonCallback"]);
            if (!symbols.TryGetValue("InitWindow", out var initWindow) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setter))
            {
                Log.Info("Mouse buttons are read once per frame: the window library's button callback was not found.");
                return false;
            }

            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(anchor + (nint)(setter - initWindow));
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback((nint)Raylib.GetWindowHandle(), (nint)ours);
            isInstalled = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Log.Info("Mouse buttons are read once per frame: " + ex.Message);
            return false;
        }
    }

    /// <summary>Forgets the callback; the window that had it is closing.</summary>
    public static void Uninstall()
    {
        isInstalled = false;
        raylibCallback = null;
        changes.Clear();
    }

    public static bool TryDequeue(out (int button, bool down) change) => changes.TryDequeue(out change);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Nothing may throw into native code.
        try
        {
            changes.Enqueue((button, action != 0));
        }
        catch (Exception)
        {
        }

        if (raylibCallback != null)
        {
            raylibCallback(window, button, action, mods);
        }
    }

    private static string? LibraryPath(nint address)
    {
        DlInfo info;
        return dladdr(address, &info) != 0 && info.fileName != 0 ? Marshal.PtrToStringUTF8(info.fileName) : null;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint fileName;
        public nint fileBase;
        public nint symbolName;
        public nint symbolAddress;
    }
}
