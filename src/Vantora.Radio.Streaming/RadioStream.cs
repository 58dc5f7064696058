using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Playing;
using Vantora.Radio.Streaming.Reading;

namespace Vantora.Radio.Streaming;

/// <summary>
/// One internet radio station as a source of samples, for any program: open it with an address,
/// call <see cref="Read"/> from an audio callback, watch <see cref="State"/> and
/// <see cref="CurrentTitle"/>, dispose it to stop. Behind it a reader thread receives the station
/// (HTTP/HTTPS, "ICY 200" servers, playlist links, HLS stations, song titles, reconnects) and a
/// worker thread decodes it (MP3, Ogg Vorbis, Opus, FLAC, AAC) ahead of <see cref="Read"/>, which only copies.
/// </summary>
/// <remarks>
/// Events are raised on the stream's worker thread, never on the thread that calls <see cref="Read"/>;
/// keep handlers short or hand their work to your own thread. A handler that throws is logged and
/// the other handlers still run.
/// </remarks>
public sealed class RadioStream : IDisposable, IAsyncDisposable
{
    // Time Dispose waits for the worker to leave the decoder; a burst takes well under a millisecond.
    private static readonly TimeSpan WorkerExitBound = TimeSpan.FromSeconds(1);

    // The cache keeps what the reader received until it is decoded, and a rejoin's tail.
    internal const int MIN_CACHE_BYTES = 2 * 1024 * 1024;

    private readonly ILogger log;
    private readonly ReceivedAudio received;
    private readonly ReaderConnection connection = new();
    private readonly StreamWorker worker;
    private readonly Thread readerThread;
    private readonly Thread workerThread;
    private long framesHeard;
    private bool disposed;

    private readonly StationReader reader;

    /// <summary>
    /// A stream of <paramref name="url"/>, not started yet. Its reader thread runs
    /// <paramref name="readerEntry"/> when given (a host that wraps the reading; it calls
    /// <see cref="RunReader"/> on that thread), else the reader itself.
    /// </summary>
    internal RadioStream(string url, RadioStreamOptions options, Action? readerEntry = null)
    {
        Url = url;
        log = options.Logger ?? NullLogger.Instance;
        var cacheBytes = options.CacheSize > 0 ? options.CacheSize : Math.Max(MIN_CACHE_BYTES, 4 * options.BufferSize);
        received = new ReceivedAudio(new MemoryCacheStream(cacheBytes, cacheBytes));
        worker = new StreamWorker(this, options, received, log);
        reader = new StationReader(url, options, received, connection, log);
        var host = Uri.TryCreate(url, UriKind.Absolute, out var address) ? address.Authority : string.Empty;
        readerThread = new Thread(new ThreadStart(readerEntry ?? reader.Run)) { IsBackground = true, Name = "Radio stream reader " + host };
        workerThread = new Thread(worker.Run) { IsBackground = true, Name = "Radio stream worker " + host };
    }

    /// <summary>Raised when <see cref="State"/> changes. Worker thread.</summary>
    public event EventHandler? StateChanged;

    /// <summary>Raised when <see cref="CurrentTitle"/> changes, soon after the <see cref="Read"/> that reached the song. Worker thread.</summary>
    public event EventHandler? TitleChanged;

    /// <summary>Raised when <see cref="BufferingProgress"/> changes. Worker thread.</summary>
    public event EventHandler? BufferingProgressChanged;

    /// <summary>Raised once when the station has answered and <see cref="Headers"/> holds its values. Worker thread.</summary>
    public event EventHandler? HeadersReceived;

    /// <summary>The address the stream was opened with. Any thread.</summary>
    public string Url { get; }

    /// <summary>Where the stream is now (connecting, buffering, playing, ended). Any thread; it changes on the stream's own threads.</summary>
    public RadioStreamState State => worker.State;

    /// <summary>Why the stream failed, in one plain sentence that says what to do; null unless <see cref="State"/> is failed. Any thread.</summary>
    public string? Error => worker.Error;

    /// <summary>How full the buffer is, 0 to 1, while buffering (at the start or again); 1 while playing. Any thread.</summary>
    public float BufferingProgress => worker.BufferProgress;

    /// <summary>What the station said about itself; null until it answered. Any thread.</summary>
    public StationHeaders? Headers => received.Headers;

    /// <summary>Samples per second per channel (Hz) of what <see cref="Read"/> gives; 0 until audio starts. Any thread.</summary>
    public int SampleRate => worker.SampleRate;

    /// <summary>Interleaved channels of what <see cref="Read"/> gives; 0 until audio starts. Any thread.</summary>
    public int Channels => worker.Channels;

    /// <summary>The title of the song heard at the last <see cref="Read"/>, switched at the sample where it starts; null before the first one. Any thread.</summary>
    public string? CurrentTitle => worker.Titles.Current;

    /// <summary>Frames (samples per channel) of decoded audio that <see cref="Read"/> has given, without the silence of buffering. Any thread.</summary>
    public long FramesRead => Volatile.Read(ref framesHeard);

    /// <summary>Opens <paramref name="url"/> with the default options; returns at once (see <see cref="Open(string, RadioStreamOptions)"/>). Any thread.</summary>
    public static RadioStream Open(string url) => Open(url, new RadioStreamOptions());

    /// <summary>
    /// Starts receiving <paramref name="url"/> (an http:// or https:// stream, playlist link or HLS station) and
    /// returns at once, connecting: <see cref="Read"/> gives silence until <see cref="State"/> is playing.
    /// Any thread.
    /// </summary>
    public static RadioStream Open(string url, RadioStreamOptions options)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(options);
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("'" + url + "' is not an http:// or https:// address.", nameof(url));
        }

        options.Validate();
        var stream = new RadioStream(address.AbsoluteUri, options);
        stream.Start();
        return stream;
    }

    /// <summary>
    /// Opens <paramref name="url"/> and completes once audio is ready to <see cref="Read"/>; fails
    /// with a <see cref="RadioStreamException"/> giving the reason when it cannot start, or when
    /// <paramref name="cancellationToken"/> is cancelled first (the stream is then disposed). Any thread.
    /// </summary>
    public static async Task<RadioStream> OpenAsync(string url, RadioStreamOptions? options = null, CancellationToken cancellationToken = default)
    {
        var stream = Open(url, options ?? new RadioStreamOptions());
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Check(object? sender, EventArgs e)
        {
            switch (stream.State)
            {
                case RadioStreamState.Playing or RadioStreamState.Reconnecting:
                    ready.TrySetResult();
                    break;
                case RadioStreamState.Failed or RadioStreamState.Ended:
                    ready.TrySetException(new RadioStreamException(stream.Error ?? "The station ended the stream before its audio started."));
                    break;
            }
        }

        stream.StateChanged += Check;
        Check(null, EventArgs.Empty);
        try
        {
            await ready.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            return stream;
        }
        catch
        {
            await stream.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        finally
        {
            stream.StateChanged -= Check;
        }
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> with interleaved samples at <see cref="SampleRate"/> and
    /// <see cref="Channels"/>: the decoded audio that is ready, then silence (all of it while
    /// connecting, buffering or after the end). Returns the buffer's length. Never blocks, never
    /// allocates: call it from an audio callback. One thread at a time.
    /// </summary>
    public int Read(Span<float> buffer)
    {
        var ring = worker.Ring;
        var channels = worker.Channels;
        var given = 0;
        if (ring != null && channels > 0 && !Volatile.Read(ref disposed))
        {
            given = ring.Read(buffer[..(buffer.Length - buffer.Length % channels)]);
            var heard = framesHeard + given / channels;
            Volatile.Write(ref framesHeard, heard);
            worker.Titles.Advance(heard);
        }

        buffer[given..].Clear();
        return buffer.Length;
    }

    /// <summary>Stops the stream: the connection closes at once (a blocked reader wakes), the worker leaves the decoder. Any thread but the events' own.</summary>
    public void Dispose()
    {
        if (!BeginStop())
        {
            return;
        }

        if (Thread.CurrentThread != workerThread)
        {
            worker.Exited.Wait(WorkerExitBound);
        }
    }

    /// <inheritdoc cref="Dispose"/>
    public async ValueTask DisposeAsync()
    {
        if (!BeginStop())
        {
            return;
        }

        if (Thread.CurrentThread != workerThread)
        {
            await worker.Exited.WaitAsync(WorkerExitBound).ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
        }
    }

    /// <summary>Starts the reader and the worker thread; once. Any thread.</summary>
    internal void Start()
    {
        readerThread.Start();
        workerThread.Start();
    }

    /// <summary>Reads the station into the cache until the body ends, a failure or the stop; on the reader thread, from its entry.</summary>
    internal void RunReader() => reader.Run();

    /// <summary>Ends the reading with <paramref name="reason"/> where a host's reader entry failed outside the reader. Reader thread.</summary>
    internal void FailReader(string reason) => received.Fail(reason);

    /// <summary>The cache the reader fills and the decoder reads. Any thread, through its own lock.</summary>
    internal MemoryCacheStream Cache => received.Cache;

    /// <summary>The reader thread; ends soon after <see cref="Stop"/>.</summary>
    internal Thread ReaderThread => readerThread;

    /// <summary>The reader's failure, if it had one (<see cref="Error"/> is this when the reader failed). Any thread.</summary>
    internal string? ReaderFailure => received.Failure;

    /// <summary>Whether the station's answer or first bytes were refused as no playable audio. Any thread.</summary>
    internal bool IsRefused => received.IsRefused;

    /// <summary>Whether the reader has connected once. Any thread.</summary>
    internal bool IsConnected => received.IsConnected;

    /// <summary>Whether the reader is connecting again after a drop while the cache plays on. Any thread.</summary>
    internal bool IsReconnecting => received.IsReconnecting;

    /// <summary>The format the decoder plays; valid once <see cref="SampleRate"/> is set. Any thread.</summary>
    internal Model.Enum.AudioFormat Format => received.PlayedFormat.Format;

    /// <summary>Takes the next placed song, with the frame where it starts, when the options keep them. One thread.</summary>
    internal bool TryTakeSong(out PlacedSong song)
    {
        song = default;
        return worker.Placed?.TryDequeue(out song) ?? false;
    }

    /// <summary>Stops without waiting for the worker: the connection closes at once, the worker leaves within one step. Any thread.</summary>
    internal void Stop() => BeginStop();

    /// <summary>Whether the reader thread is still running; for tests of the stop.</summary>
    internal bool IsReaderAlive => readerThread.IsAlive;

    internal bool IsWorkerAlive => workerThread.IsAlive;

    internal void RaiseStateChanged() => Raise(StateChanged, nameof(StateChanged));

    internal void RaiseTitleChanged() => Raise(TitleChanged, nameof(TitleChanged));

    internal void RaiseBufferingProgressChanged() => Raise(BufferingProgressChanged, nameof(BufferingProgressChanged));

    internal void RaiseHeadersReceived() => Raise(HeadersReceived, nameof(HeadersReceived));

    private bool BeginStop()
    {
        if (Interlocked.Exchange(ref disposed, true))
        {
            return false;
        }

        connection.Abort();
        worker.Stop();
        return true;
    }

    private void Raise(EventHandler? handlers, string name)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler)handler)(this, EventArgs.Empty);
            }
            catch (Exception ex)
            {
                log.Say(LogLevel.Error, "A " + name + " handler failed: " + ex.Message);
            }
        }
    }
}
