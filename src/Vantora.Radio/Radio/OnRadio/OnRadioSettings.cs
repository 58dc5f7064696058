using Vantora.Common.Util;

namespace Vantora.Radio.OnRadio;

/// <summary>
/// Where the song-information service is and the partner token it issued to the application.
/// Neither is built in: each is read, at every query, from an environment variable or else from
/// the settings store (<see cref="VTPlayerPrefs"/>) under a key of the same name. A token set on a
/// service component in the scene takes precedence. Main thread.
/// </summary>
public static class OnRadioSettings
{
    /// <summary>The service's base address, such as "https://host/api" (no trailing slash needed).</summary>
    public const string URL_KEY = "TUNEWELL_ONRADIO_URL";

    /// <summary>The partner token: ten decimal digits, from the service's partner registration.</summary>
    public const string TOKEN_KEY = "TUNEWELL_ONRADIO_TOKEN";

    /// <summary>What to tell the user when no service address is configured.</summary>
    internal const string MISSING_URL_WARNING =
        "No OnRadio service address is configured: set the environment variable " + URL_KEY +
        " or the settings key " + URL_KEY + " to the service's https address.";

    /// <summary>What to tell the user when the service address is not one the token may be sent to.</summary>
    internal const string INSECURE_URL_WARNING =
        "The OnRadio service address is not an https address, so the partner token would travel unprotected: set " +
        URL_KEY + " (environment variable or settings key) to the service's https address.";

    /// <summary>What to tell the user when no partner token is configured.</summary>
    internal const string MISSING_TOKEN_WARNING =
        "No OnRadio partner token is configured: set the Token setting of the service, the environment variable " +
        TOKEN_KEY + " or the settings key " + TOKEN_KEY + ".";

    /// <summary>The configured base address without a trailing "/", or null when none is set.</summary>
    public static string? ServiceUrl => Read(URL_KEY)?.Trim().TrimEnd('/');

    /// <summary>The token to send: the scene's <paramref name="sceneToken"/> when set, else the configured one, else null.</summary>
    public static string? PartnerToken(string? sceneToken) =>
        string.IsNullOrWhiteSpace(sceneToken) ? Read(TOKEN_KEY) : sceneToken;

    /// <summary>
    /// Whether the token may be sent to <paramref name="serviceUrl"/>: an https address, or a plain
    /// http one that stays on this computer (a local test server).
    /// </summary>
    public static bool IsProtected(string serviceUrl)
    {
        if (!Uri.TryCreate(serviceUrl, UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    private static string? Read(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrWhiteSpace(value))
        {
            return value;
        }

        return VTPlayerPrefs.HasKey(name) && !string.IsNullOrWhiteSpace(VTPlayerPrefs.GetString(name))
            ? VTPlayerPrefs.GetString(name)
            : null;
    }
}
