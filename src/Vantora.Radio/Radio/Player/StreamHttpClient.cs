using Vantora.Engine.Net;

namespace Vantora.Radio;

/// <summary>
/// The HTTP client of one stream connection: the process-wide certificate check on its handler,
/// servers answering "ICY 200 OK" accepted, redirects followed, no practical time-out (a radio
/// stream never ends by itself; <see cref="ReaderConnection"/> stops it).
/// </summary>
public static class StreamHttpClient
{
    /// <summary>The time-out of stream requests: the largest one the client accepts.</summary>
    public const int TIMEOUT_MILLISECONDS = int.MaxValue;

    public const int CONNECTION_LIMIT = 20;

    /// <summary>A new client that owns its handler; dispose it with the connection. Any thread.</summary>
    public static HttpClient Create()
    {
        var handler = CertificatePolicy.CreateHandler();
        handler.PlaintextStreamFilter = IcyStatusLineStream.Filter;
        handler.MaxConnectionsPerServer = CONNECTION_LIMIT;
        handler.AllowAutoRedirect = true;
        return new HttpClient(handler, disposeHandler: true) { Timeout = TimeSpan.FromMilliseconds(TIMEOUT_MILLISECONDS) };
    }
}
