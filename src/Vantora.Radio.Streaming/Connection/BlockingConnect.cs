using System.Net;
using System.Net.Sockets;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// Opens a stream's connection with a blocking connect on the reader's own thread. A socket that
/// never saw an asynchronous operation stays in blocking mode, so each body read waits in the
/// kernel and wakes the reader directly, instead of waking a thread-pool thread that then wakes
/// the reader: for a radio that reads all day that hop was most of its network cost.
/// </summary>
internal static class BlockingConnect
{
    /// <summary>The handler's connect callback. A cancellation (a stop, the connect time-out) closes the socket at once. Reader thread.</summary>
    public static ValueTask<Stream> Open(DnsEndPoint endPoint, CancellationToken cancellationToken)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // Disposing the socket aborts a connect that is still waiting for the server.
            using (cancellationToken.UnsafeRegister(static s => ((Socket)s!).Dispose(), socket))
            {
                socket.Connect(endPoint);
            }

            cancellationToken.ThrowIfCancellationRequested();
            return ValueTask.FromResult<Stream>(new NetworkStream(socket, ownsSocket: true));
        }
        catch (Exception ex)
        {
            socket.Dispose();
            if (cancellationToken.IsCancellationRequested)
            {
                return ValueTask.FromException<Stream>(new OperationCanceledException(cancellationToken));
            }

            return ValueTask.FromException<Stream>(ex);
        }
    }
}
