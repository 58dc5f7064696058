using System.Net;

namespace Tunewell.Station;

/// <summary>One request as the station received it: request line and headers in their order.</summary>
public sealed class StationRequest
{
    internal StationRequest(int connection, EndPoint? remote, string requestLine, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        Connection = connection;
        RemoteEndPoint = remote;
        RequestLine = requestLine;
        Headers = headers;
        var parts = requestLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Method = parts.Length > 0 ? parts[0] : "";
        Target = parts.Length > 1 ? parts[1] : "";
        int query = Target.IndexOf('?');
        Path = query < 0 ? Target : Target[..query];
    }

    /// <summary>Number of the connection, counting from 1 since the server started.</summary>
    public int Connection { get; }

    /// <summary>The client's address and port.</summary>
    public EndPoint? RemoteEndPoint { get; }

    /// <summary>The first line, for example "GET /live HTTP/1.1".</summary>
    public string RequestLine { get; }

    /// <summary>The method of the request line.</summary>
    public string Method { get; }

    /// <summary>The target of the request line, with its query.</summary>
    public string Target { get; }

    /// <summary>The target without its query.</summary>
    public string Path { get; }

    /// <summary>Every header line as name and value (trimmed), in the order received, repeats included.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    /// <summary>True when the client asked for metadata blocks with "Icy-MetaData: 1".</summary>
    public bool WantsMetadata => GetHeader("Icy-MetaData") == "1";

    /// <summary>The value of the first header with this name (case-insensitive), or null.</summary>
    public string? GetHeader(string name)
    {
        foreach (var header in Headers)
        {
            if (header.Key.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                return header.Value;
            }
        }

        return null;
    }

    /// <summary>The request line, for logs.</summary>
    public override string ToString() => RequestLine;
}
