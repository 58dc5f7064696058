using System.Net.Http;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// Follows the redirects of a stream request by hand, so that each one that is not followed says
/// why: to a local file (the platform would take "file:///…" for a web address without a host),
/// to another kind of address, from https to http, in a loop, or more than
/// <see cref="MAX_REDIRECTS"/> times. Any thread.
/// </summary>
public static class StationRedirect
{
    /// <summary>Redirects followed for one request: radio servers use one or two, a chain longer than this is a fault.</summary>
    public const int MAX_REDIRECTS = 10;

    /// <summary>
    /// For a redirect answer (3xx) to <paramref name="requested"/>, after the addresses
    /// <paramref name="earlier"/> redirected to it: the address to ask next, or the sentence why
    /// there is none. Null for any other answer.
    /// </summary>
    public static RedirectStep? Next(string requested, HttpResponseMessage response, IReadOnlyList<string> earlier)
    {
        ArgumentNullException.ThrowIfNull(response);
        ArgumentNullException.ThrowIfNull(earlier);
        var code = (int)response.StatusCode;
        if (code is < 300 or >= 400 || !Uri.TryCreate(requested, UriKind.Absolute, out var from))
        {
            return null;
        }

        var location = response.Headers.Location;
        if (location == null)
        {
            return Refused("The station answered " + code + " (" + response.StatusCode + ") without saying where to. Please check the address.");
        }

        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (target.IsFile || target.IsUnc)
        {
            return Refused("The station redirects to a local file (" + target.OriginalString + "); redirects to local files are refused. Please check the address.");
        }

        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
        {
            return Refused("The station redirects to '" + target.OriginalString + "', which is not a web address, so it is not followed. Please check the address.");
        }

        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
        {
            return Refused("The station redirects from https to http (" + target.AbsoluteUri + "), which would drop the encryption, so it is not followed. " +
                           "Use the http address itself if you trust the station.");
        }

        if (target == from || earlier.Any(address => Uri.TryCreate(address, UriKind.Absolute, out var seen) && seen == target))
        {
            return Refused("The station redirects in a loop (to " + target.AbsoluteUri + " again). Please check the address or try again later.");
        }

        if (earlier.Count + 1 > MAX_REDIRECTS)
        {
            return Refused("The station redirected more than " + MAX_REDIRECTS + " times (the last to " + target.AbsoluteUri + "). Please check the address.");
        }

        return new RedirectStep(target.AbsoluteUri, null);
    }

    private static RedirectStep Refused(string why) => new(null, why);
}

/// <summary>One redirect: the address to ask next, or why it is not followed.</summary>
public readonly record struct RedirectStep(string? Target, string? Refusal);
