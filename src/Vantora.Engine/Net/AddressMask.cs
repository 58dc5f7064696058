using System.Text.RegularExpressions;

namespace Vantora.Engine.Net;

/// <summary>
/// Keeps passwords written into addresses ("http://user:password@host/") out of what is shown:
/// log lines, messages, reports and the window show "user:***@host". Stored lists keep the
/// address as the user wrote it; only its display is masked. Any thread.
/// </summary>
public static partial class AddressMask
{
    /// <summary>What stands in a shown address where its password was.</summary>
    public const string MASK = "***";

    /// <summary><paramref name="text"/> with the password of every address in it replaced by <see cref="MASK"/>; null as empty.</summary>
    public static string Mask(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        // Most texts name no address with user information: no regular expression for them.
        return text.Contains('@', StringComparison.Ordinal) && text.Contains("://", StringComparison.Ordinal)
            ? Password().Replace(text, MASK)
            : text;
    }

    /// <summary>True when <paramref name="address"/> carries a password in its user information.</summary>
    public static bool HasPassword(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.UserInfo.Contains(':', StringComparison.Ordinal);

    // scheme://user:PASSWORD@ — the user part stays, the password (up to the last '@' before the path) goes.
    [GeneratedRegex(@"(?<=\b[A-Za-z][A-Za-z0-9+.\-]*://[^/?#\s:@]*:)[^/?#\s]*(?=@)")]
    private static partial Regex Password();
}
