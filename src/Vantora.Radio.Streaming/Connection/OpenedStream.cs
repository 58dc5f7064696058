namespace Vantora.Radio.Streaming.Connection;

/// <summary>A station's response and the registration that closes it when its connection is aborted; disposed together.</summary>
public sealed class OpenedStream(HttpResponseMessage response, CancellationTokenRegistration closeOnAbort) : IDisposable
{
    /// <summary>The station's answer; its body is the stream.</summary>
    public HttpResponseMessage Response => response;

    /// <inheritdoc />
    public void Dispose()
    {
        closeOnAbort.Dispose();
        response.Dispose();
    }
}
