using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Vantora.Engine.Net;
using Vantora.Radio.Streaming.Connection;

namespace Vantora.Common.Util;

/// <summary>
/// A web client for one connection or a short series of them: every request it sends gets
/// <see cref="Timeout"/> as its time limit, at most <see cref="ConnectionLimit"/> connections are
/// open to one host, and TLS server certificates go through the process-wide check
/// (<see cref="CertificatePolicy.Validate"/>). The settings are read when the first request is
/// sent (or <see cref="Client"/> is first used); changing them afterwards is an error.
/// Create, use and dispose it on one thread (a stream reader's worker thread, typically).
/// </summary>
public sealed class VTWebClient : IDisposable
{
    /// <summary>Redirects followed for one request: radio servers use one or two, a chain longer than this is a fault.</summary>
    public const int MAX_REDIRECTS = StationRedirect.MAX_REDIRECTS;

    /// <summary>Milliseconds a request may take unless set otherwise.</summary>
    public const int DEFAULT_TIMEOUT = 5000;
    /// <summary>Connections open at once to one server unless set otherwise.</summary>
    public const int DEFAULT_CONNECTION_LIMIT = 20;

    private bool followRedirects = true;
    private int timeout;
    private int connectionLimit;
    private Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>>? connectCallback;
    private Func<SocketsHttpPlaintextStreamFilterContext, CancellationToken, ValueTask<Stream>>? plaintextStreamFilter;
    private HttpClient? client;
    private bool disposed;

    /// <summary>Makes a client with the default time-out and connection limit that follows redirects.</summary>
    public VTWebClient()
        : this(DEFAULT_TIMEOUT)
    {
    }

    /// <param name="timeout">Time limit of a request in milliseconds, until the response headers have arrived (at least 1).</param>
    /// <param name="connectionLimit">Most simultaneous connections to one host (at least 1).</param>
    public VTWebClient(int timeout, int connectionLimit = DEFAULT_CONNECTION_LIMIT)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(timeout, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(connectionLimit, 1);
        this.timeout = timeout;
        this.connectionLimit = connectionLimit;
    }

    /// <summary>Time limit of a request in milliseconds, up to its response headers; the body is read without one.</summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ThrowIfBuilt();
            timeout = value;
        }
    }

    /// <summary>Most simultaneous connections to one host.</summary>
    public int ConnectionLimit
    {
        get => connectionLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ThrowIfBuilt();
            connectionLimit = value;
        }
    }

    /// <summary>
    /// Opens each new connection's stream in place of the handler's own connect (see
    /// <see cref="SocketsHttpHandler.ConnectCallback"/>): a stream reader sets it so that a stop
    /// also closes a connection still being opened. Set it before the first request.
    /// </summary>
    public Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>>? ConnectCallback
    {
        get => connectCallback;
        set
        {
            ThrowIfBuilt();
            connectCallback = value;
        }
    }

    /// <summary>
    /// Sees each new plain-text connection before HTTP does (see
    /// <see cref="SocketsHttpHandler.PlaintextStreamFilter"/>): a stream reader sets it to accept
    /// servers that answer "ICY 200 OK". Set it before the first request.
    /// </summary>
    public Func<SocketsHttpPlaintextStreamFilterContext, CancellationToken, ValueTask<Stream>>? PlaintextStreamFilter
    {
        get => plaintextStreamFilter;
        set
        {
            ThrowIfBuilt();
            plaintextStreamFilter = value;
        }
    }

    /// <summary>
    /// Whether the handler follows redirects by itself (up to <see cref="MAX_REDIRECTS"/>; the
    /// default). A stream reader follows them itself (<see cref="StationRedirect"/>), so that a
    /// refused one says why. Set it before the first request.
    /// </summary>
    public bool FollowRedirects
    {
        get => followRedirects;
        set
        {
            ThrowIfBuilt();
            followRedirects = value;
        }
    }

    /// <summary>The HTTP client with this client's settings, built on first use.</summary>
    public HttpClient Client
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return client ??= Build();
        }
    }

    /// <summary>
    /// A GET request for the address. Requests for "http://" and "https://" addresses get the time
    /// limit and connection limit when they are sent through <see cref="Client"/> or
    /// <see cref="SendAsync"/>; other addresses ("file://", …) get a plain request that this client
    /// cannot send (sending it fails with <see cref="NotSupportedException"/>).
    /// </summary>
    public HttpRequestMessage VTGetWebRequest(string uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address))
        {
            throw new ArgumentException("'" + uri + "' is not an absolute address.", nameof(uri));
        }

        var request = new HttpRequestMessage(HttpMethod.Get, address);
        AddCredentials(request);
        return request;
    }

    /// <summary>
    /// Sends the user information of the request's address ("http://user:password@host/") as HTTP
    /// basic authentication, as radio players do; HttpClient itself never sends it.
    /// </summary>
    public static void AddCredentials(HttpRequestMessage request) => AddressCredentials.Add(request);

    /// <summary>
    /// Sends a request; with <see cref="HttpCompletionOption.ResponseHeadersRead"/> it returns once
    /// the headers are in and the body can be read as a stream. A time-out surfaces as a
    /// <see cref="TaskCanceledException"/> whose inner exception is a <see cref="TimeoutException"/>.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, HttpCompletionOption completionOption, CancellationToken cancellationToken) =>
        Client.SendAsync(request, completionOption, cancellationToken);

    /// <summary>Closes the client's connections.</summary>
    public void Dispose()
    {
        disposed = true;
        client?.Dispose();
        client = null;
    }

    private HttpClient Build()
    {
        var handler = CertificatePolicy.CreateHandler();
        handler.MaxConnectionsPerServer = connectionLimit;
        handler.MaxAutomaticRedirections = MAX_REDIRECTS;
        handler.AllowAutoRedirect = followRedirects;
        handler.ConnectCallback = connectCallback;
        handler.PlaintextStreamFilter = plaintextStreamFilter;
        return new HttpClient(handler, disposeHandler: true) { Timeout = TimeSpan.FromMilliseconds(timeout) };
    }

    private void ThrowIfBuilt()
    {
        if (client != null)
        {
            throw new InvalidOperationException("The settings of a VTWebClient are fixed once it has sent its first request.");
        }
    }
}
