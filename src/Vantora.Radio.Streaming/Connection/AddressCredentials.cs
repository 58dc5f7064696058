using System.Net.Http.Headers;
using System.Text;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// Sends the user part of a station's address ("http://user:password@host/") as HTTP basic
/// authentication, as radio players do; HttpClient itself never sends it.
/// </summary>
internal static class AddressCredentials
{
    /// <summary>
    /// Adds the user part of <paramref name="origin"/> (by default the request's own address) to
    /// <paramref name="request"/>, but only when the request goes to the same scheme, host and port:
    /// a playlist's segments on another server never get the password.
    /// </summary>
    public static void Add(HttpRequestMessage request, Uri? origin = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        var to = request.RequestUri;
        origin ??= to;
        if (to is not { IsAbsoluteUri: true } || origin is not { IsAbsoluteUri: true, UserInfo.Length: > 0 } ||
            Uri.Compare(to, origin, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            return;
        }

        var credentials = Uri.UnescapeDataString(origin.UserInfo);
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(credentials)));
    }
}
