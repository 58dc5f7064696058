using System.Net;
using System.Net.Sockets;

namespace Vantora.Engine.Platform;

/// <summary>
/// Whether the system's name resolution answers, checked in the background so that no frame waits
/// on it: a read starts a fresh check when the last one is older than <see cref="RecheckAfter"/>,
/// and reports the last answer (resolving, until the first check says otherwise). Any thread.
/// </summary>
internal static class NameResolutionProbe
{
    // A name reserved for examples: every working resolver on the internet answers for it.
    private const string ProbeName = "example.com";
    private static readonly TimeSpan RecheckAfter = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);
    private static readonly object CheckLock = new(); // guards checkedAt and running
    private static DateTime checkedAt = DateTime.MinValue;
    private static bool running;
    private static volatile bool resolves = true;

    public static bool Resolves()
    {
        lock (CheckLock)
        {
            if (!running && DateTime.UtcNow - checkedAt > RecheckAfter)
            {
                running = true;
                _ = Task.Run(Check);
            }
        }

        return resolves;
    }

    private static async Task Check()
    {
        try
        {
            using var timeout = new CancellationTokenSource(Timeout);
            var addresses = await Dns.GetHostAddressesAsync(ProbeName, timeout.Token).ConfigureAwait(false);
            resolves = addresses.Length > 0;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            resolves = false;
        }
        finally
        {
            lock (CheckLock)
            {
                checkedAt = DateTime.UtcNow;
                running = false;
            }
        }
    }
}
