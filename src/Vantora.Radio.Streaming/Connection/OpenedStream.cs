namespace Vantora.Radio.Streaming.Connection;

/// <summary>A station's response and the registration that closes it when its connection is aborted; disposed together.</summary>
public sealed class OpenedStream(HttpResponseMessage response, CancellationTokenRegistration closeOnAbort) : IDisposable
{
    /// <summary>The station's answer; its body is the stream.</summary>
    public HttpResponseMessage Response => response;

    /// <summary>
    /// The HLS playlist the address turned out to be (directly, after a redirect or as a playlist's
    /// entry): its body has been read, and the station plays through an HLS reader of this address
    /// instead. Null for an audio stream.
    /// </summary>
    public Uri? HlsPlaylist { get; internal init; }

    /// <inheritdoc />
    public void Dispose()
    {
        closeOnAbort.Dispose();
        response.Dispose();
    }
}
