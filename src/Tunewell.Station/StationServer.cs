using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Tunewell.Station.Hls;

namespace Tunewell.Station;

/// <summary>
/// A small internet-radio server on 127.0.0.1: it plays its audio files in a loop as one
/// station, to any number of listeners at once, each from its own position, with ICY headers
/// and metadata blocks, and with the faults its <see cref="StationOptions"/> ask for.
/// </summary>
/// <remarks>
/// Connections run as tasks on the thread pool (async socket I/O, no thread per listener).
/// Every member may be called from any thread; events are raised on pool threads.
/// </remarks>
/// <example><code>
/// using var server = StationServer.Start(new StationOptions { Files = ["fixtures/song-a.mp3"], MetaInt = 16000 });
/// // play server.Url
/// </code></example>
public sealed class StationServer : IDisposable, IAsyncDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<StationConnection, Task> connections = new();
    private readonly Task acceptLoop;
    private readonly object stopLock = new();
    private Task? stopTask;
    private TitleOverride? titleOverride;
    private StationRequest? lastRequest;
    private int connectionsAccepted;
    private int titleVersion;
    private readonly System.Diagnostics.Stopwatch uptime = System.Diagnostics.Stopwatch.StartNew();

    private StationServer(StationOptions options, StationTrack[] tracks, StationTrack[] lowTracks)
    {
        Options = options;
        Tracks = tracks;
        Hls = options.Hls is null ? null : HlsStation.Create(options.Hls, tracks, lowTracks, () => uptime.Elapsed);
        Format = tracks[0].Format;
        MetaInt = options.MetaInt ?? (Format.IsOgg() ? 0 : 16000);
        TitleBlocks = [.. tracks.Select(t => MetadataBlock.Build(t.Title, options.StreamUrl, options.TitleEncoding))];
        if (options.Https)
        {
            ServerCertificate = TestCertificate.Create();
            Certificate = X509CertificateLoader.LoadCertificate(ServerCertificate.RawData);
        }

        listener = new TcpListener(IPAddress.Loopback, options.Port);
        try
        {
            listener.Start();
        }
        catch
        {
            ServerCertificate?.Dispose();
            Certificate?.Dispose();
            throw;
        }

        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Url = (options.Https ? "https" : "http") + "://127.0.0.1:" + Port + (Hls is not null ? HlsStation.MasterPath : options.Mount ?? "/");
        acceptLoop = Task.Run(() => AcceptLoopAsync(stopping.Token));
    }

    /// <summary>
    /// Raised on a pool thread when a connection's request head has been read, before it is
    /// answered. A handler that throws ends that connection.
    /// </summary>
    public event Action<StationRequest>? RequestReceived;

    /// <summary>The port the server listens on (the chosen one when the options said 0).</summary>
    public int Port { get; }

    /// <summary>The station's address, for example "http://127.0.0.1:40123/" (https with <see cref="StationOptions.Https"/>; ending in the mount when one is set, in "/master.m3u8" for HLS).</summary>
    public string Url { get; }

    /// <summary>The HTTPS server's certificate (public part only) for tests to trust; null for plain HTTP.</summary>
    public X509Certificate2? Certificate { get; }

    /// <summary>The container of the station's files.</summary>
    public StationFormat Format { get; }

    /// <summary>"audio/mpeg", "application/ogg" (Vorbis), "audio/ogg" (Opus, FLAC in Ogg), "audio/flac" or "audio/aac".</summary>
    public string ContentType => Format.ContentType();

    /// <summary>The bitrate announced as "icy-br" (that of the first file), in kbit/s.</summary>
    public int Bitrate => Tracks[0].Bitrate;

    /// <summary>Audio bytes between metadata blocks for clients that ask for them; 0 when the station sends none.</summary>
    public int MetaInt { get; }

    /// <summary>The song title of each file, in play order.</summary>
    public IReadOnlyList<string> Titles => [.. Tracks.Select(t => t.Title)];

    /// <summary>Connections accepted since start.</summary>
    public int ConnectionsAccepted => Volatile.Read(ref connectionsAccepted);

    /// <summary>Connections open now.</summary>
    public int ActiveConnections => connections.Count;

    /// <summary>The most recent request received, with its headers as sent; null before the first.</summary>
    public StationRequest? LastRequest => Volatile.Read(ref lastRequest);

    internal StationOptions Options { get; }

    internal IReadOnlyList<StationTrack> Tracks { get; }

    /// <summary>The HLS side when <see cref="StationOptions.Hls"/> is set; null for an ICY station.</summary>
    internal HlsStation? Hls { get; }

    /// <summary>The metadata block of each file's title.</summary>
    internal IReadOnlyList<byte[]> TitleBlocks { get; }

    internal X509Certificate2? ServerCertificate { get; }

    internal int BurstBytes => Options.BurstBytes;

    /// <summary>Time since start: the live point of a <see cref="StationOptions.Live"/> station.</summary>
    internal TimeSpan Uptime => uptime.Elapsed;

    /// <summary>The title set by <see cref="SetTitle"/>, if any.</summary>
    internal TitleOverride? CurrentTitle => Volatile.Read(ref titleOverride);

    /// <summary>
    /// Reads the files and starts listening on 127.0.0.1. Throws <see cref="ArgumentException"/>
    /// (parameter "options") for invalid options and for a file that is missing, unreadable or
    /// not MP3, Ogg (Vorbis, Opus, FLAC) FLAC or ADTS AAC, and <see cref="SocketException"/> when the port is taken.
    /// </summary>
    public static StationServer Start(StationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Validate(options);
        var tracks = new StationTrack[options.Files.Count];
        for (int i = 0; i < tracks.Length; i++)
        {
            tracks[i] = ReadTrack(options.Files[i], i < options.Titles.Count ? options.Titles[i] : null);
            if (tracks[i].Format != tracks[0].Format)
            {
                throw new ArgumentException($"'{options.Files[i]}' is {tracks[i].Format} but '{options.Files[0]}' is {tracks[0].Format}: one station serves one format.", nameof(options));
            }
        }

        var lowTracks = (options.Hls?.LowFiles ?? []).Select((file, i) => ReadTrack(file, i < tracks.Length ? tracks[i].Title : null)).ToArray();
        return new StationServer(options, tracks, lowTracks);
    }

    /// <summary>
    /// Sets the song title now: every connection sends it in its next metadata block and keeps it
    /// until it reaches its next file boundary, where the file's own title takes over again.
    /// Connections opened later start with it.
    /// </summary>
    public void SetTitle(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        int version = Interlocked.Increment(ref titleVersion);
        Volatile.Write(ref titleOverride, new TitleOverride(version, MetadataBlock.Build(title, Options.StreamUrl, Options.TitleEncoding)));
    }

    /// <summary>
    /// Stops listening and closes every connection at once; completes when their tasks have ended
    /// (or after a few seconds at most). Calling it again returns the same task.
    /// </summary>
    public Task StopAsync()
    {
        lock (stopLock)
        {
            return stopTask ??= StopCoreAsync();
        }
    }

    /// <summary>Same as <see cref="StopAsync"/>, waiting for it.</summary>
    public void Dispose() => StopAsync().GetAwaiter().GetResult();

    /// <inheritdoc cref="StopAsync"/>
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>The response headers of a stream answer, after the options' replacements.</summary>
    internal List<KeyValuePair<string, string>> ResponseHeaders(string? metaIntHeader)
    {
        var headers = new List<KeyValuePair<string, string>>
        {
            new("Content-Type", ContentType),
            new("icy-name", Options.Name),
            new("icy-genre", Options.Genre),
            new("icy-br", Bitrate.ToString()),
            new("icy-url", Options.StationUrl ?? Url),
            new("icy-notice2", Options.Notice),
            new("icy-pub", "0"),
        };
        if (metaIntHeader is not null)
        {
            headers.Add(new("icy-metaint", metaIntHeader));
        }

        headers.Add(new("Cache-Control", "no-cache"));
        if (Options.Chunked)
        {
            headers.Add(new("Transfer-Encoding", "chunked"));
        }

        headers.Add(new("Connection", "close"));
        foreach (var (name, value) in Options.Headers)
        {
            int at = headers.FindIndex(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
            if (at >= 0)
            {
                headers.RemoveAt(at);
            }

            if (value is not null)
            {
                headers.Insert(at >= 0 ? at : headers.Count, new(name, value));
            }
        }

        return headers;
    }

    internal void OnRequest(StationRequest request)
    {
        Volatile.Write(ref lastRequest, request);
        RequestReceived?.Invoke(request);
    }

    private static void Validate(StationOptions options)
    {
        string? problem = options switch
        {
            { Files.Count: 0 } => "Files: at least one audio file is needed.",
            _ when options.Titles.Count > options.Files.Count => "Titles: more titles than files.",
            { Port: < 0 or > 65535 } => "Port: must be 0 to 65535.",
            { MetaInt: < 0 } => "MetaInt: must not be negative.",
            { BurstBytes: < 0 } => "BurstBytes: must not be negative.",
            { DropAfterBytes: < 0 } => "DropAfterBytes: must not be negative.",
            { StallAfterBytes: < 0 } => "StallAfterBytes: must not be negative.",
            { DropAfterBytes: not null, StallAfterBytes: not null } => "DropAfterBytes and StallAfterBytes: choose one.",
            { ErrorStatus: < 400 or > 599 } => "ErrorStatus: must be an HTTP error status (400 to 599).",
            { IcyStatusLine: true, Chunked: true } => "IcyStatusLine and Chunked: chunked encoding needs an HTTP/1.1 status line.",
            { Mount: not null } when !options.Mount.StartsWith('/') => "Mount: must start with '/'.",
            { StartOffset: < 0 } => "StartOffset: must not be negative.",
            { FaultyConnections: < 0 } => "FaultyConnections: must not be negative.",
            { FlipBitEvery: < 1 } => "FlipBitEvery: must be at least 1.",
            { Speed: <= 0 or double.NaN } => "Speed: must be above 0.",
            { GustSeconds: < 0 or double.NaN } => "GustSeconds: must be 0 or above.",
            _ => null,
        };
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(options));
        }
    }

    private static StationTrack ReadTrack(string path, string? title)
    {
        try
        {
            byte[] data = File.ReadAllBytes(path);
            return data.AsSpan().StartsWith("OggS"u8) ? OggFile.Read(path, data, title)
                : data.AsSpan().StartsWith("fLaC"u8) ? FlacFile.Read(path, data, title)
                : AacFile.StartsWithFrame(data) ? AacFile.Read(path, data, title)
                : Mp3File.Read(path, data, title);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            throw new ArgumentException($"Cannot read audio file '{path}': {e.Message}", "options", e);
        }
    }

    private async Task AcceptLoopAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stop.IsCancellationRequested)
                {
                    return;
                }

                // A client that reset before it was accepted, or no file handles left: pause
                // briefly so that a lasting failure does not spin.
                await Task.Delay(50, CancellationToken.None).ConfigureAwait(false);
                continue;
            }

            var connection = new StationConnection(this, client, Interlocked.Increment(ref connectionsAccepted));
            // Listed before it starts, so that it can never remove itself before it is listed.
            var run = new Task<Task>(() => RunConnectionAsync(connection, stop));
            connections[connection] = run.Unwrap();
            run.Start(TaskScheduler.Default);
            if (stop.IsCancellationRequested)
            {
                connection.Abort(); // accepted while stopping: not left behind
            }
        }
    }

    private async Task RunConnectionAsync(StationConnection connection, CancellationToken stop)
    {
        await connection.RunAsync(stop).ConfigureAwait(false);
        connections.TryRemove(connection, out _);
    }

    private async Task StopCoreAsync()
    {
        stopping.Cancel();
        listener.Stop();
        foreach (var connection in connections.Keys)
        {
            connection.Abort();
        }

        try
        {
            await Task.WhenAll([acceptLoop, .. connections.Values]).WaitAsync(StopTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // Sockets are closed already; a task that has not noticed yet ends on its own.
        }

        ServerCertificate?.Dispose();
        Certificate?.Dispose();
    }
}
