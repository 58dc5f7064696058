using System.Net;
using System.Net.Sockets;

namespace Vantora.Radio;

/// <summary>
/// The network connection of one playback, as far as stopping it goes: the main thread aborts
/// it (on Stop and when the playback routine ends) and the stream reader's thread hands it what
/// must be closed to unblock a read. Aborting cancels a pending request, disposes the response
/// and closes every socket the connection opened, so a reader blocked on a stalled server wakes
/// at once with an error that it recognises as a stop, not a failure. Safe from any thread.
/// </summary>
public sealed class ReaderConnection
{
    private readonly CancellationTokenSource cancel = new();

    /// <summary>Cancels the request of this connection when it is aborted.</summary>
    public CancellationToken Token => cancel.Token;

    /// <summary>Whether the connection was aborted: whatever the reader meets after that is the stop, not an error.</summary>
    public bool isAborted => cancel.IsCancellationRequested;

    /// <summary>Closes the connection; the first call counts, later ones do nothing. Called on the main thread.</summary>
    public void Abort()
    {
        try
        {
            cancel.Cancel();
        }
        catch (AggregateException)
        {
            // A resource that failed to close is closed as far as it goes; the reader still wakes.
        }
    }

    /// <summary>
    /// Opens a socket to <paramref name="endPoint"/>: the connect callback of this connection's
    /// client. HttpClient goes on connecting in the background after its request was cancelled,
    /// so the socket belongs to the connection instead: an abort closes it, also while it is
    /// still connecting, and none is opened after an abort. No socket outlives the stop.
    /// </summary>
    public async ValueTask<Stream> OpenAsync(DnsEndPoint endPoint, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        cancel.Token.ThrowIfCancellationRequested();
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Kept until the abort (a playback's end at the latest); closing a closed socket does nothing.
        cancel.Token.Register(static s => ((Socket)s!).Dispose(), socket);
        try
        {
            await socket.ConnectAsync(endPoint, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        return new NetworkStream(socket, ownsSocket: true);
    }

    /// <summary>
    /// Disposes <paramref name="resource"/> when the connection is aborted, or at once when it
    /// already was. The returned registration is disposed by the reader when it closes the resource itself.
    /// </summary>
    public CancellationTokenRegistration CloseOnAbort(IDisposable resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        return cancel.Token.Register(static r => ((IDisposable)r!).Dispose(), resource);
    }
}
