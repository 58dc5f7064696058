namespace Vantora.Radio.Util;

/// <summary>
/// Process-wide statistics of all players; they start at 0 and only grow. The data counters are
/// added to by every player's network thread; the play time is changed by the main thread only.
/// </summary>
public static class Context
{
    private static long totalDataSize;
    private static int totalDataRequests;

    /// <summary>Bytes received by all players. Readable from any thread.</summary>
    public static long TotalDataSize => Interlocked.Read(ref totalDataSize);

    /// <summary>Successful stream connections of all players. Readable from any thread.</summary>
    public static int TotalDataRequests => Volatile.Read(ref totalDataRequests);

    /// <summary>Seconds of audio played by all players. Main thread only.</summary>
    public static double TotalPlayTime;

    /// <summary>Adds received bytes; called by the network threads. Returns the new total.</summary>
    public static long AddTotalDataSize(long bytes) => Interlocked.Add(ref totalDataSize, bytes);

    /// <summary>Counts one successful connection; called by the network threads. Returns the new total.</summary>
    public static int IncrementTotalDataRequests() => Interlocked.Increment(ref totalDataRequests);
}
