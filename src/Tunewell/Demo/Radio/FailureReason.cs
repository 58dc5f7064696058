using Vantora.Common.Util;

namespace Vantora.Radio.Demo;

/// <summary>
/// Turns a player's error text into what a listener reads: the reason as one sentence, and a
/// short form for a grid cell. The player's text starts with the station's record and what was
/// being done; the reason is its last line. Any thread.
/// </summary>
public static class FailureReason
{
    private const string RecordStart = "RadioStation {";
    private const string NoInternet = "No internet connection";

    /// <summary>Shown when an error text holds nothing but the station's record.</summary>
    public const string Unknown = "The station stopped with an error. Please try again or another station.";

    /// <summary>What follows the player's reason when the device has no network: the player's words say only what failed.</summary>
    public const string OfflineAdvice = "Check the network connection; the built-in station plays without one.";

    /// <summary>The reason of <paramref name="info"/> as one line, without the station's record.</summary>
    public static string Of(string info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var lines = info.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var reason = lines.LastOrDefault(l => !l.StartsWith(RecordStart, StringComparison.Ordinal));
        return string.IsNullOrEmpty(reason) ? Unknown
            : reason.StartsWith(NoInternet, StringComparison.Ordinal) ? reason + " " + OfflineAdvice
            : reason;
    }

    /// <summary>
    /// A few words for a cell: "Offline" when the device has no network (or the station's name
    /// did not resolve while it has none), else what kind of failure it was.
    /// </summary>
    public static string Short(string info)
    {
        var reason = Of(info);
        if (reason.StartsWith(NoInternet, StringComparison.Ordinal) || (!BaseHelper.isInternetAvailable && IsNetworkFailure(reason)))
        {
            return "Offline";
        }

        if (TryStatus(reason, out var status))
        {
            return "Refused (" + status + ")";
        }

        return reason.Contains("could not be reached", StringComparison.Ordinal) ? "Unreachable"
            : reason.Contains("was lost", StringComparison.Ordinal) ? "Connection lost"
            : reason.Contains("did not answer", StringComparison.Ordinal) ? "No answer"
            : reason.Contains("stopped sending", StringComparison.Ordinal) ? "Stopped sending"
            : "Failed";
    }

    private static bool IsNetworkFailure(string reason) =>
        reason.Contains("could not be reached", StringComparison.Ordinal) || reason.Contains("was lost", StringComparison.Ordinal);

    // "The station answered 404 (NotFound)."
    private static bool TryStatus(string reason, out int status)
    {
        const string answered = "answered ";
        status = 0;
        var at = reason.IndexOf(answered, StringComparison.Ordinal);
        if (at < 0)
        {
            return false;
        }

        var digits = new string(reason.Skip(at + answered.Length).TakeWhile(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, System.Globalization.CultureInfo.InvariantCulture, out status);
    }
}
