/*
 * Serves text from a dictionary over HTTP on a free loopback port, so that code reading station
 * lists can be run against known answers. The constructor starts listening and leaves one
 * background loop to answer requests in turn; Dispose closes the listener, which ends that loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tunewell.Tests.Cli;

/// <summary>A web server on 127.0.0.1 answering fixed station lists by path, 404 for the rest.</summary>
public sealed class ListTestServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, string> lists;

    public ListTestServer(Dictionary<string, string> lists)
    {
        this.lists = lists;
        // HttpListener accepts only prefixes that end in a slash.
        BaseUrl = "http://127.0.0.1:" + FreePort() + "/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    public static int FreePort()
    {
        // Port 0 lets the system pick a port; the probe gives it up on return, so that the
        // listener can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose() => listener.Close();

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, which is the normal way out.
                return;
            }

            // Keys have no leading slash, and a query is ignored: "/a.txt?x=1" finds "a.txt".
            var found = lists.TryGetValue(context.Request.Url!.AbsolutePath.TrimStart('/'), out var body);
            var bytes = Encoding.UTF8.GetBytes(found ? body! : "not here");
            context.Response.StatusCode = found ? 200 : 404;
            // Counts the encoded bytes, which can outnumber the characters.
            context.Response.ContentLength64 = bytes.Length;
            try
            {
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client went away.
            }
        }
    }
}
