namespace Vantora.Radio.Streaming.Reading;

/// <summary>
/// What a host decides and counts around the reader's connections, called on the reader's thread:
/// the host's certificate check, its own request headers, and its traffic statistics. The host keeps each
/// call short and safe on that thread.
/// </summary>
internal interface IStationReaderHooks
{
    /// <summary>The station's name as the host knows it now (the headers may have renamed it); its address is used when null.</summary>
    string? StationName { get; }

    /// <summary>The handler of the reader's client, with the host's certificate check; the reader adds its own connection and stream filter.</summary>
    SocketsHttpHandler CreateHandler();

    /// <summary>Adds what the host sends with every request besides the reader's own headers and the address's credentials.</summary>
    void Prepare(HttpRequestMessage request);

    /// <summary>A body opened: one more data request.</summary>
    void BodyOpened();

    /// <summary><paramref name="bytes"/> bytes of a body were read.</summary>
    void Received(int bytes);
}
