using System.Security.Authentication;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// Sentences for connection failures that the platform's message explains badly (a certificate
/// that is not trusted): each says what happened and what to do. Any thread.
/// </summary>
public static class ConnectionFailureText
{
    /// <summary>
    /// Why a secure connection failed when the server's certificate was refused, with how to trust
    /// it; null when <paramref name="failure"/> is no certificate refusal.
    /// </summary>
    public static string? Certificate(Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        if (failure is not HttpRequestException { InnerException: AuthenticationException refusal })
        {
            return null;
        }

        return "The station's certificate is not trusted (" + refusal.Message.TrimEnd('.') + "): it may be self-signed, expired or made out " +
               "for another name. To trust it, add it (or its issuer) to the system's trusted certificates (on Debian or Ubuntu: copy it to " +
               "/usr/local/share/ca-certificates/ and run update-ca-certificates), or use the station's http address.";
    }
}
