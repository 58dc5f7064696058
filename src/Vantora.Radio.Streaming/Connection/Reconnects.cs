namespace Vantora.Radio.Streaming.Connection;

/// <summary>How a reader follows a station that dropped its connection while audio plays.</summary>
public static class Reconnects
{
    /// <summary>
    /// Reads one connection after another on the reader's thread: after a drop, while
    /// <paramref name="mayReconnect"/> holds, connects again after <see cref="Delay"/>, up to
    /// <paramref name="attempts"/> times counted from the last connection that delivered
    /// (<paramref name="received"/> grew), so a station that drops now and then is followed for as
    /// long as it plays; a connection taken over by a reader that retries by itself (an HLS station's)
    /// ends the loop. Returns the last failure as a sentence, or null when the body ended.
    /// </summary>
    /// <param name="connection">The reader's connection: an abort ends the loop.</param>
    /// <param name="attempts">Attempts after a drop before the reader gives up.</param>
    /// <param name="readConnection">Reads one connection to its end, told whether it rejoins; returns its failure or null.</param>
    /// <param name="mayReconnect">Whether a drop is followed by another attempt (audio plays).</param>
    /// <param name="received">The bytes received so far, to tell a connection that delivered.</param>
    /// <param name="reconnecting">Called before each new attempt with the attempt (from 0) and the reason of the drop.</param>
    public static string? Follow(ReaderConnection connection, int attempts, Func<bool, string?> readConnection, Func<bool> mayReconnect,
        Func<long> received, Action<int, string?> reconnecting)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(readConnection);
        ArgumentNullException.ThrowIfNull(mayReconnect);
        ArgumentNullException.ThrowIfNull(received);
        ArgumentNullException.ThrowIfNull(reconnecting);
        for (int attempt = 0, connections = 0; ; attempt++, connections++)
        {
            var before = received();
            var reason = readConnection(connections > 0);
            if (connection.isAborted || !connection.IsFollowed || !mayReconnect())
            {
                return reason;
            }

            if (received() > before)
            {
                attempt = 0;
            }

            if (attempt >= attempts)
            {
                return GaveUp(attempts, reason);
            }

            reconnecting(attempt, reason);
            if (!connection.NextAttempt() || !connection.Wait(Delay(attempt)))
            {
                return reason;
            }
        }
    }

    /// <summary>Right away first (most drops are one-offs), then doubling from half a second.</summary>
    public static TimeSpan Delay(int attempt) => attempt == 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(0.5 * (1 << (attempt - 1)));

    /// <summary>How a station is named to a listener: its name, or its address when it sent none.</summary>
    public static string Label(string? station, string url) => string.IsNullOrWhiteSpace(station) ? url : station;

    /// <summary>The warning of a reconnect: <paramref name="attempt"/> counts from 0.</summary>
    public static string Warning(string? station, int attempt, int attempts, string? reason) =>
        "Reconnecting to " + station + " (attempt " + (attempt + 1) + " of " + attempts + ") after: " + (reason ?? "the station closed the stream.");

    /// <summary>The failure once every attempt failed; <paramref name="reason"/> is the last attempt's.</summary>
    public static string GaveUp(int attempts, string? reason) =>
        "The connection to the station was lost and " + attempts + " attempts to reconnect failed" + (reason == null ? "." : ": " + reason);
}
