namespace Vantora.Radio;

/// <summary>
/// The network connection of one playback, as far as stopping it goes: the main thread aborts
/// it (on Stop and when the playback routine ends) and the stream reader's thread hands it what
/// must be closed to unblock a read. Aborting cancels a pending request and disposes the
/// response, so a reader blocked on a stalled server wakes at once with an error that it
/// recognises as a stop, not a failure. Safe from any thread.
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
    /// Disposes <paramref name="resource"/> when the connection is aborted, or at once when it
    /// already was. The returned registration is disposed by the reader when it closes the resource itself.
    /// </summary>
    public CancellationTokenRegistration CloseOnAbort(IDisposable resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        return cancel.Token.Register(static r => ((IDisposable)r!).Dispose(), resource);
    }
}
