using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

public abstract partial class BaseHelper
{
    private static readonly TimeSpan RevocationRetrievalTimeout = TimeSpan.FromMinutes(1);

    /// <summary>Whether the device reports any network reachability.</summary>
    public static bool isInternetAvailable => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// The first address a host name resolves to, as text. Logs a warning and returns the host
    /// itself when it is empty or cannot be resolved. Blocks while the name is resolved.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(host))]
    public static string? getIP(string? host)
    {
        if (string.IsNullOrEmpty(host))
        {
            Log.Warning("Host name is null or empty - can't resolve to IP!");
            return host;
        }

        try
        {
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                Log.Warning("Could not resolve host '" + host + "': no address found");
                return host;
            }

            return addresses[0].ToString();
        }
        catch (Exception ex)
        {
            Log.Warning("Could not resolve host '" + host + "': " + ex.Message);
            return host;
        }
    }

    /// <summary>
    /// The check of TLS server certificates: accepts what the platform accepts, rejects a name
    /// mismatch or a missing certificate, and for chain errors accepts only a chain whose sole
    /// complaint is an unknown revocation status or that rebuilds cleanly with online revocation
    /// checks. Installed process-wide through <c>CertificatePolicy.ServerCertificateValidation</c>;
    /// runs on the thread that performs the TLS handshake.
    /// </summary>
    public static bool RemoteCertificateValidationCallback(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors)
    {
        if (sslPolicyErrors == SslPolicyErrors.None)
        {
            return true;
        }

        if ((sslPolicyErrors & (SslPolicyErrors.RemoteCertificateNameMismatch | SslPolicyErrors.RemoteCertificateNotAvailable)) != 0 ||
            certificate == null || chain == null)
        {
            return false;
        }

        var complaints = chain.ChainStatus.Count(s => s.Status != X509ChainStatusFlags.RevocationStatusUnknown);
        if (complaints == 0)
        {
            return true;
        }

        try
        {
            var serverCertificate = certificate as X509Certificate2 ?? new X509Certificate2(certificate);
            chain.ChainPolicy.RevocationFlag = X509RevocationFlag.EntireChain;
            chain.ChainPolicy.RevocationMode = X509RevocationMode.Online;
            chain.ChainPolicy.UrlRetrievalTimeout = RevocationRetrievalTimeout;

            // No verification flags are relaxed: a rebuild only passes when the chain really is valid.
            var accepted = true;
            for (var i = 0; i < complaints; i++)
            {
                if (!chain.Build(serverCertificate))
                {
                    accepted = false;
                }
            }

            return accepted;
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
    }
}
