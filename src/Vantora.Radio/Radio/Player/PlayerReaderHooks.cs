using Vantora.Common.Util;
using Vantora.Engine.Net;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Reading;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// Runs on the playback's stream reader thread ("Radio stream reader HOST"), called by the
// stream's StationReader around each connection. Each call is short and takes no lock of the player.

/// <summary>
/// What the player adds to its stream's reader: the process-wide certificate check, the request
/// line header radio servers of old expect beside the title request, and the data statistics of
/// the process and the station. The address's credentials the stream's reader sends itself.
/// </summary>
internal sealed class PlayerReaderHooks(RadioStation station, bool withTitles) : IStationReaderHooks
{
    public string? StationName => station.Name;

    public SocketsHttpHandler CreateHandler()
    {
        CertificatePolicy.ServerCertificateValidation = BaseHelper.RemoteCertificateValidationCallback;
        return CertificatePolicy.CreateHandler();
    }

    public void Prepare(HttpRequestMessage request)
    {
        if (withTitles)
        {
            request.Headers.TryAddWithoutValidation("GET", "/ HTTP/1.1");
        }
    }

    public void BodyOpened()
    {
        Context.IncrementTotalDataRequests();
        station.IncrementTotalDataRequests();
    }

    public void Received(int bytes)
    {
        Context.AddTotalDataSize(bytes);
        station.AddTotalDataSize(bytes);
    }
}
