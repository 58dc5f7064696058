using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Vantora.Engine.Net;

/// <summary>
/// The process-wide check of TLS server certificates. Every HTTP handler the engine or its users
/// create should call <see cref="Validate"/>; until a check is installed the platform's own
/// verdict stands (no policy errors, or reject).
/// </summary>
public static class CertificatePolicy
{
    private static RemoteCertificateValidationCallback? check;

    /// <summary>The installed check, or null for the platform's verdict. Safe to set from any thread.</summary>
    public static RemoteCertificateValidationCallback? ServerCertificateValidation
    {
        get => Volatile.Read(ref check);
        set => Volatile.Write(ref check, value);
    }

    /// <summary>Runs the installed check; runs on the thread doing the TLS handshake.</summary>
    public static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        var installed = ServerCertificateValidation;
        if (installed == null)
        {
            return errors == SslPolicyErrors.None;
        }

        try
        {
            return installed(sender, certificate, chain, errors);
        }
        catch (Exception)
        {
            // A check that fails to decide must not let the connection through.
            return false;
        }
    }

    /// <summary>A handler with the check installed, for callers that need their own settings.</summary>
    public static SocketsHttpHandler CreateHandler()
    {
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = Validate;
        return handler;
    }
}
