namespace Vantora.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not ended yet.</summary>
    InProgress,
    /// <summary>The server answered with a success status.</summary>
    Success,
    /// <summary>No answer: unreachable host, refused connection, time-out, missing file.</summary>
    ConnectionError,
    /// <summary>The server answered with status 400 or above.</summary>
    ProtocolError
}
