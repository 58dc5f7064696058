using System.Diagnostics;
using System.Net;

namespace Vantora.Radio.Streaming.Connection;

/// <summary>
/// The network connection of one playback, as far as ending it goes. The main thread aborts it
/// (on Stop and when the playback routine ends); its watchdog expires the current attempt when the
/// server keeps the reader waiting longer than the phase it is in allows. Either cancels a pending
/// request and disposes the response, so a reader blocked on a silent server wakes at once with an
/// error: an abort it takes as the stop, an expiry as a failure with <see cref="ExpiredReason"/>.
/// A reader that reconnects starts a new attempt (<see cref="NextAttempt"/>); an abort ends every
/// attempt, also one started after it. Safe from any thread.
/// </summary>
public sealed class ReaderConnection : IDisposable
{
    // Guards the swap of the attempt's token source against an abort from the main thread.
    private readonly Lock attemptLock = new();
    // Keeps the watchdog's re-arming from undoing a phase the reader has just started.
    private readonly Lock watchLock = new();
    private CancellationTokenSource cancel = new();
    private readonly Timer watchdog;
    private bool aborted;
    private bool followed = true;
    private string? expiredReason;
    private string? watchReason;
    private long watchLimitTicks;
    private long lastProgress;

    /// <summary>A connection not yet opened; its watchdog is idle until a wait is watched.</summary>
    public ReaderConnection()
    {
        watchdog = new Timer(static c => ((ReaderConnection)c!).Check(), this, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Cancels the request of the current attempt when the connection is aborted or the attempt expires.</summary>
    public CancellationToken Token => Volatile.Read(ref cancel).Token;

    /// <summary>Whether the connection was aborted: whatever the reader meets after that is the stop, not an error.</summary>
    public bool isAborted => Volatile.Read(ref aborted);

    /// <summary>Whether a drop is followed by a new connection: not after a reader that retries by itself (an HLS station's) has taken over.</summary>
    internal bool IsFollowed => Volatile.Read(ref followed);

    /// <summary>Why the watchdog ended the connection, or null while it has not.</summary>
    public string? ExpiredReason => Volatile.Read(ref expiredReason);

    /// <summary>Closes the connection; the first call counts, later ones do nothing. Called on the main thread.</summary>
    public void Abort()
    {
        lock (attemptLock)
        {
            Volatile.Write(ref aborted, true);
        }

        watchdog.Dispose();
        Close(Volatile.Read(ref cancel));
    }

    /// <summary>
    /// Starts a new attempt after the last one ended (dropped or expired): a fresh token and no
    /// expiry. False once the connection was aborted. Reader thread.
    /// </summary>
    public bool NextAttempt()
    {
        lock (attemptLock)
        {
            if (Volatile.Read(ref aborted))
            {
                return false;
            }

            Volatile.Write(ref cancel, new CancellationTokenSource());
            Volatile.Write(ref expiredReason, null);
            Volatile.Write(ref watchLimitTicks, 0L);
            return true;
        }
    }

    /// <summary>Waits <paramref name="delay"/> unless the connection is aborted meanwhile; false when it was. Reader thread.</summary>
    public bool Wait(TimeSpan delay) => !Volatile.Read(ref cancel).Token.WaitHandle.WaitOne(delay) && !isAborted;

    /// <summary>
    /// Starts watching a phase of the reader: when <paramref name="limit"/> passes without
    /// <see cref="Progress"/>, the connection expires with <paramref name="reason"/>. Reader thread.
    /// </summary>
    public void Watch(TimeSpan limit, string reason)
    {
        lock (watchLock)
        {
            Volatile.Write(ref watchReason, reason);
            Volatile.Write(ref watchLimitTicks, (long)(limit.TotalSeconds * Stopwatch.Frequency));
            Progress();
            Arm(limit);
        }
    }

    /// <summary>
    /// Hands the connection to a reader that keeps its own time-outs and retries (an HLS station's):
    /// the watchdog stops watching and no reconnect follows its end. Reader thread.
    /// </summary>
    internal void TakeOver()
    {
        Volatile.Write(ref followed, false);
        lock (watchLock)
        {
            Volatile.Write(ref watchLimitTicks, 0L);
        }
    }

    /// <summary>The server delivered: the watched phase starts again. Reader thread; allocates nothing.</summary>
    public void Progress() => Volatile.Write(ref lastProgress, Stopwatch.GetTimestamp());

    /// <summary>
    /// Disposes <paramref name="resource"/> when the connection is aborted or expires, or at once
    /// when it already did. The returned registration is disposed by the reader when it closes the resource itself.
    /// </summary>
    public CancellationTokenRegistration CloseOnAbort(IDisposable resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        return Token.Register(static r => ((IDisposable)r!).Dispose(), resource);
    }

    /// <summary>
    /// The connect callback of this connection's client: a blocking connect on the reader's thread
    /// (<see cref="BlockingConnect"/>) whose socket belongs to the current attempt. HttpClient goes
    /// on connecting after its request was cancelled, so an abort or expiry closes the socket, also
    /// while it is still connecting, and none is opened after an abort. No socket outlives the stop.
    /// </summary>
    public ValueTask<Stream> Open(DnsEndPoint endPoint, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        var attempt = Token;
        if (attempt.IsCancellationRequested)
        {
            return ValueTask.FromException<Stream>(new OperationCanceledException(attempt));
        }

        using var either = CancellationTokenSource.CreateLinkedTokenSource(attempt, cancellationToken);
        var opened = BlockingConnect.Open(endPoint, either.Token);
        if (opened.IsCompletedSuccessfully)
        {
            // Kept until the attempt ends (a playback's end at the latest); closing a closed stream does nothing.
            attempt.Register(static s => ((Stream)s!).Dispose(), opened.Result);
        }

        return opened;
    }

    /// <summary>Stops the watchdog; the connection itself is ended by <see cref="Abort"/>.</summary>
    public void Dispose() => watchdog.Dispose();

    // The watchdog wakes once per limit, not periodically: a playing station sends all the time,
    // so the timer is only moved on to the limit counted from the last delivery.
    private void Check()
    {
        CancellationTokenSource attempt;
        lock (watchLock)
        {
            attempt = Volatile.Read(ref cancel);
            var limit = Volatile.Read(ref watchLimitTicks);
            if (limit <= 0 || attempt.IsCancellationRequested)
            {
                return;
            }

            var left = Volatile.Read(ref lastProgress) + limit - Stopwatch.GetTimestamp();
            if (left > 0)
            {
                Arm(TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
                return;
            }

            Interlocked.CompareExchange(ref expiredReason, Volatile.Read(ref watchReason), null);
        }

        Close(attempt);
    }

    private void Arm(TimeSpan due)
    {
        try
        {
            watchdog.Change(due, Timeout.InfiniteTimeSpan);
        }
        catch (ObjectDisposedException)
        {
            // Aborted meanwhile: the reader meets the closed connection at its next step.
        }
    }

    private static void Close(CancellationTokenSource attempt)
    {
        try
        {
            attempt.Cancel();
        }
        catch (AggregateException)
        {
            // A resource that failed to close is closed as far as it goes; the reader still wakes.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
