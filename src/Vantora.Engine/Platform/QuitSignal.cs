using System.Runtime.InteropServices;
using Vantora.Engine.Core;

namespace Vantora.Engine.Platform;

/// <summary>
/// Turns Ctrl+C (and SIGTERM, and SIGHUP: the terminal was closed) into an orderly quit: the first one asks the application to quit
/// on the main thread (<see cref="Application.Quit"/>) and cancels <see cref="token"/>, so loops
/// end and every object is destroyed with its notifications; a second one ends the process at
/// once, for a run that does not stop. Installed once by the program's entry point.
/// </summary>
public static class QuitSignal
{
    private static readonly CancellationTokenSource requested = new();
    // Held so that the registration lives as long as the process.
    private static PosixSignalRegistration? terminate;
    private static PosixSignalRegistration? hangUp;
    private static int installed;

    /// <summary>Cancelled at the first Ctrl+C, SIGTERM or SIGHUP. Any thread.</summary>
    public static CancellationToken token => requested.Token;

    /// <summary>Whether Ctrl+C, SIGTERM or SIGHUP asked the program to quit. Any thread.</summary>
    public static bool isRequested => requested.IsCancellationRequested;

    /// <summary>Starts listening for the signals; a second call does nothing. On the program's main thread.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) != 0)
        {
            return;
        }

        // A signal during start-up posts the quit from the signal thread; the runtime must know its main thread first.
        Runtime.AdoptMainThread();

        Console.CancelKeyPress += (_, e) => e.Cancel = Request();
        try
        {
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => context.Cancel = Request());
            hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, context => context.Cancel = Request());
        }
        catch (PlatformNotSupportedException)
        {
            // Ctrl+C alone, then.
        }
    }

    /// <summary>Asks for the quit; false when it had been asked before (the process may then end).</summary>
    public static bool Request()
    {
        if (requested.IsCancellationRequested)
        {
            return false;
        }

        requested.Cancel();
        Runtime.Post(Application.Quit);
        return true;
    }
}
