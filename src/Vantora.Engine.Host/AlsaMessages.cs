using System.Runtime.InteropServices;

namespace Vantora.Engine.Host;

/// <summary>
/// Keeps the ALSA library's own error lines ("ALSA lib confmisc.c:… cannot find card '0'", a
/// dozen of them on a machine without a sound card) off the terminal: the engine says in one
/// warning that playback is silent. Linux only; elsewhere, or without libasound, nothing happens.
/// </summary>
internal static class AlsaMessages
{
    // Held for the life of the process: ALSA keeps the pointer made from it.
    private static readonly ErrorHandler Ignore = (_, _, _, _, _) => { };
    private static int silenced;

    // ALSA's handler is variadic; the arguments after the format are not read, so this shape serves.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(nint file, int line, nint function, int error, nint format);

    /// <summary>Installs a handler that drops ALSA's messages; once per process. Main thread.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref silenced, 1) != 0)
        {
            return;
        }

        try
        {
            _ = snd_lib_error_set_handler(Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA here: nothing can print its lines either.
        }
    }

    [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(ErrorHandler handler);
}
