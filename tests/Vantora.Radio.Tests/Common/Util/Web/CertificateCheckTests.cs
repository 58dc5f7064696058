/*
 * Checks the certificate callback in BaseHelper in three settings: called directly with prepared
 * arguments, inside a raw SslStream handshake, and through VTWebClient. The handshake tests start
 * a loopback listener, let ServeOnceAsync wait in the background, connect, expect a refusal and
 * then await the server task. CreateCertificate makes self-signed certificates on the spot, so no
 * certificate has to be installed on the machine. The web client test installs its check in a
 * static property, which Dispose clears again.
 */
using System.Net;
using System.Net.Http;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Vantora.Common.Util;
using Vantora.Engine.Net;
using Xunit;

namespace Vantora.Radio.Tests.Common;

public sealed class CertificateCheckTests : IDisposable
{
    /// <summary>
    /// Limits single waits, so a stuck handshake fails the test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The hook is static and outlives this instance; left in place, it would go on to affect later
    /// tests.
    /// </summary>
    public void Dispose() => CertificatePolicy.ServerCertificateValidation = null;

    [Fact]
    public void What_the_platform_accepts_is_accepted() =>
        Assert.True(BaseHelper.RemoteCertificateValidationCallback(this, null, null, SslPolicyErrors.None));

    /// <summary>
    /// With neither certificate nor chain there is nothing to examine further, so each flag, alone
    /// or combined, must end in a refusal.
    /// </summary>
    [Theory]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch)]
    [InlineData(SslPolicyErrors.RemoteCertificateNotAvailable)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch)]
    public void Errors_without_a_certificate_to_check_are_rejected(SslPolicyErrors errors) =>
        Assert.False(BaseHelper.RemoteCertificateValidationCallback(this, null, null, errors));

    [Fact]
    public void A_chain_whose_complaints_are_all_resolved_is_accepted()
    {
        using var certificate = CreateCertificate("127.0.0.1");
        using var chain = new X509Chain();
        // Trusting the certificate as its own root lets the chain build without complaints, so its
        // status list is empty. The callback is then told of chain errors that the chain itself no
        // longer shows.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(certificate);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        // Precondition for the real check: if the chain did not build cleanly, an acceptance below
        // would mean something else.
        Assert.True(chain.Build(certificate));

        Assert.True(BaseHelper.RemoteCertificateValidationCallback(this, certificate, chain, SslPolicyErrors.RemoteCertificateChainErrors));
    }

    [Theory]
    [InlineData("127.0.0.1", SslPolicyErrors.RemoteCertificateChainErrors)] // self-signed
    [InlineData("other.test", SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch)]
    public async Task A_local_server_with_an_untrusted_or_misnamed_certificate_is_rejected(string subject, SslPolicyErrors expectedErrors)
    {
        using var certificate = CreateCertificate(subject);
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint when
        // connecting.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Started but not awaited, because the server side finishes only after the client has
        // connected. Awaiting it here would block the test for good.
        var server = ServeOnceAsync(listener, certificate);

        var errorsSeen = SslPolicyErrors.None;
        // Starts as null so that Assert.False, which fails on null, also proves that the callback
        // ran.
        bool? verdict = null;
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port).WaitAsync(Patience);
        using var tls = new SslStream(tcp.GetStream());
        var options = new SslClientAuthenticationOptions
        {
            TargetHost = "127.0.0.1",
            RemoteCertificateValidationCallback = (sender, cert, chain, errors) =>
            {
                errorsSeen = errors;
                verdict = BaseHelper.RemoteCertificateValidationCallback(sender, cert, chain, errors);
                return verdict.Value;
            }
        };

        await Assert.ThrowsAsync<AuthenticationException>(() => tls.AuthenticateAsClientAsync(options).WaitAsync(Patience));

        Assert.Equal(expectedErrors, errorsSeen);
        Assert.False(verdict);
        // Failures other than the expected handshake errors surface here, since ServeOnceAsync
        // lets them through.
        await server.WaitAsync(Patience);
    }

    [Fact]
    public async Task The_web_client_consults_the_installed_check_and_refuses_a_self_signed_server()
    {
        using var certificate = CreateCertificate("127.0.0.1");
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var server = ServeOnceAsync(listener, certificate);
        var calls = 0;
        // Wraps the real check to count its calls. The handshake may run on another thread, hence
        // the interlocked increment.
        CertificatePolicy.ServerCertificateValidation = (sender, cert, chain, errors) =>
        {
            Interlocked.Increment(ref calls);
            return BaseHelper.RemoteCertificateValidationCallback(sender, cert, chain, errors);
        };

        using var client = new VTWebClient(10_000);
        using var request = client.VTGetWebRequest("https://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/stream");

        var failure = await Assert.ThrowsAsync<HttpRequestException>(() =>
            client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, CancellationToken.None).WaitAsync(Patience));

        // HttpClient wraps connection failures in HttpRequestException. The inner type tells a
        // refused certificate from, say, a port nobody listens on.
        Assert.IsType<AuthenticationException>(failure.InnerException);
        Assert.Equal(1, calls);
        await server.WaitAsync(Patience);
    }

    private static X509Certificate2 CreateCertificate(string subject)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + subject, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(subject, out var address))
        {
            names.AddIpAddress(address);
        }
        else
        {
            names.AddDnsName(subject);
        }

        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Valid from a day before to a day after now, so that expiry does not add a complaint of
        // its own to those the tests expect.
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));

        // A round trip through PKCS#12 gives a key the TLS server side can use on every platform.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pkcs12), null);
    }

    // Accepts one connection and offers the certificate; the client's refusal ends the handshake.
    private static async Task ServeOnceAsync(TcpListener listener, X509Certificate2 certificate)
    {
        using var connection = await listener.AcceptTcpClientAsync();
        using var tls = new SslStream(connection.GetStream());
        try
        {
            await tls.AuthenticateAsServerAsync(certificate);
        }
        catch (Exception ex) when (ex is AuthenticationException or IOException)
        {
            // expected: the client rejects the certificate
        }
    }
}
