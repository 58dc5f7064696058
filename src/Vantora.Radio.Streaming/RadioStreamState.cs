namespace Vantora.Radio.Streaming;

/// <summary>Where a <see cref="RadioStream"/> is in its life.</summary>
public enum RadioStreamState
{
    /// <summary>Sending the request and waiting for the station's answer.</summary>
    Connecting,

    /// <summary>Filling the buffer, at the start or after the cache ran dry; <see cref="RadioStream.Read"/> gives silence.</summary>
    Buffering,

    /// <summary>Audio comes out of <see cref="RadioStream.Read"/>.</summary>
    Playing,

    /// <summary>The connection dropped and the stream connects again; the cached audio plays on meanwhile.</summary>
    Reconnecting,

    /// <summary>The station ended the stream and everything received has been read.</summary>
    Ended,

    /// <summary>The stream cannot go on; <see cref="RadioStream.Error"/> says why.</summary>
    Failed,
}
