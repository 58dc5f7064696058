using System.Net;
using System.Net.Sockets;
using System.Text;
using Tunewell.Station;
using Tunewell.Station.RadioBrowser;
using Vantora.Radio.Provider.RadioBrowser;
using Vantora.Radio.Tests.Tool;

namespace Vantora.Radio.Tests.Provider.RadioBrowser;

/// <summary>The local open directory on 127.0.0.1, a client pointed at it, and peers that misbehave.</summary>
public sealed class LocalDirectory : IDisposable
{
    private readonly List<IDisposable> owned = [];

    public LocalDirectory(StationDirectory? directory = null)
    {
        Directory = directory ?? StationDirectory.LoadFixture();
        Server = Own(StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Directory = Directory }));
        Client = Own(new RadioBrowserClient(DirectoryServers.Listed([Address(Server)])));
    }

    public StationDirectory Directory { get; }

    public StationServer Server { get; }

    public RadioBrowserClient Client { get; }

    public static Uri Address(StationServer server) => new(server.Url.TrimEnd('/'));

    /// <summary>A server that answers every request with this body as JSON.</summary>
    public StationServer Answering(byte[] body) => Own(StationServer.Start(new StationOptions
    {
        Files = [Fixtures.Path("song-a.mp3")],
        Body = body,
        Headers = new Dictionary<string, string?> { ["Content-Type"] = "application/json" },
    }));

    public StationServer Answering(string json) => Answering(Encoding.UTF8.GetBytes(json));

    /// <summary>A server that takes the connection and the request but never answers.</summary>
    public StationServer Silent() => Own(StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Answer = StationAnswer.Never }));

    /// <summary>A server that answers every request with this error status.</summary>
    public StationServer Failing(int status) => Own(StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], ErrorStatus = status }));

    /// <summary>An address where nothing listens: connecting is refused.</summary>
    public static Uri Refusing()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri("http://127.0.0.1:" + port);
    }

    public RadioBrowserClient ClientOf(DirectoryServers servers, long maxAnswerBytes = 0, TimeSpan? timeout = null) =>
        Own(new RadioBrowserClient(servers, maxAnswerBytes, timeout));

    public void Dispose()
    {
        foreach (var item in Enumerable.Reverse(owned))
        {
            item.Dispose();
        }
    }

    private T Own<T>(T item) where T : IDisposable
    {
        owned.Add(item);
        return item;
    }
}

/// <summary>A random source whose picks are fixed: the server order of a test is known.</summary>
internal sealed class FixedPick(int index) : Random
{
    public override int Next(int maxValue) => index % maxValue;
}
