using Vantora.Common.Util;
using Vantora.Radio.Streaming.Connection;

namespace Vantora.Radio;

/// <summary>The request a stream reader sends: asks for song titles and introduces itself as radio players do.</summary>
public static class IcyRequest
{
    /// <summary>The User-Agent sent: some servers give song titles only to players they know.</summary>
    public const string USER_AGENT = "WinampMPEG/5.09";

    /// <summary>Requests time out after this long: in practice never; a stream ends when its connection is aborted.</summary>
    public const int STREAM_TIMEOUT = int.MaxValue;

    /// <summary>A client for one stream connection, accepting servers that answer "ICY 200 OK". Any thread.</summary>
    public static VTWebClient CreateClient() =>
        new(STREAM_TIMEOUT, VTWebClient.DEFAULT_CONNECTION_LIMIT)
        {
            PlaintextStreamFilter = IcyStatusLineStream.Filter,
            ConnectCallback = static (context, cancellationToken) => BlockingConnect.Open(context.DnsEndPoint, cancellationToken),
        };

    /// <summary>A client as <see cref="CreateClient()"/> whose sockets <paramref name="connection"/> opens and closes when its attempt ends.</summary>
    public static VTWebClient CreateClient(ReaderConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        var client = CreateClient();
        client.FollowRedirects = false; // the reader follows them itself, saying why one is refused
        client.ConnectCallback = (context, cancellationToken) => connection.Open(context.DnsEndPoint, cancellationToken);
        return client;
    }

    /// <summary>A GET for <paramref name="url"/> asking for metadata ("Icy-MetaData: 1"), with only the headers radio servers expect.</summary>
    public static HttpRequestMessage Create(VTWebClient client, string url)
    {
        ArgumentNullException.ThrowIfNull(client);
        var request = client.VTGetWebRequest(url);
        request.Headers.Clear();
        request.Headers.TryAddWithoutValidation("GET", "/ HTTP/1.1");
        request.Headers.TryAddWithoutValidation("Icy-MetaData", "1");
        request.Headers.TryAddWithoutValidation("User-Agent", USER_AGENT);
        VTWebClient.AddCredentials(request);
        return request;
    }
}
