namespace Tunewell.Station;

/// <summary>How far a station answers a request: the faults of servers that leave a client waiting.</summary>
public enum StationAnswer
{
    /// <summary>Status line, headers and the stream.</summary>
    Stream,

    /// <summary>Accepts the connection and reads the request, then sends nothing until the client leaves.</summary>
    Never,

    /// <summary>Sends only the status line, then nothing until the client leaves.</summary>
    StatusLineOnly,

    /// <summary>Sends the status line and the headers, then closes.</summary>
    HeadersOnly,
}
