using System.Net;
using System.Text;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Net;

/// <summary>
/// A GET request that runs in the background and is polled on the main thread (or yielded from a
/// coroutine, which resumes when it is done). "file://" addresses are read from disk.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable
{
    private static readonly HttpClient Client = CreateClient();
    private readonly CancellationTokenSource cancellation = new();
    private readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private volatile bool done;
    private byte[] body = [];
    private long received;

    private WebRequest(string url, int timeoutSeconds, long maxBytes, long keepBytes)
    {
        this.keepBytes = keepBytes;
        this.url = url;
        this.timeoutSeconds = timeoutSeconds;
        this.maxBytes = maxBytes;
    }

    /// <summary>The address requested.</summary>
    public string url { get; }

    /// <summary>Seconds before the request gives up; 0 waits as long as the server takes.</summary>
    public int timeoutSeconds { get; }

    /// <summary>
    /// The most bytes the body may have, counted after gzip or deflate are undone; a longer one
    /// fails the request while it arrives, so an endless or a "zip bomb" body cannot fill the memory.
    /// 0: no limit.
    /// </summary>
    public long maxBytes { get; }

    /// <summary>Body bytes kept at most; the download ends there as a success (a live stream never ends by itself). 0: the whole body.</summary>
    public long keepBytes { get; }

    /// <summary>Body bytes received so far; grows while the download runs. Any thread.</summary>
    public long downloadedBytes => Interlocked.Read(ref received);

    /// <summary>Whether the request has ended, well or not.</summary>
    public bool isDone => done;

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until <see cref="isDone"/>.</summary>
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, for a request that did not succeed; null otherwise.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status code; 200 for a file read, 0 when nothing answered.</summary>
    public long responseCode { get; private set; }

    /// <summary>The whole body as bytes (also for an HTTP error answer).</summary>
    public byte[] data => done ? body : [];

    /// <summary>The whole body as text, decoded by the charset the server named or as UTF-8.</summary>
    public string text { get; private set; } = string.Empty;

    /// <inheritdoc />
    public override bool keepWaiting => !done;

    /// <summary>Starts a GET request at once.</summary>
    public static WebRequest Get(string url, int timeoutSeconds = 0, long maxBytes = 0, long keepBytes = 0)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfNegative(timeoutSeconds);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keepBytes);
        var request = new WebRequest(url, timeoutSeconds, maxBytes, keepBytes);
        _ = Task.Run(request.RunAsync);
        return request;
    }

    /// <summary>The value of the response header <paramref name="name"/>; null before the answer or when it has none.</summary>
    public string? GetResponseHeader(string name) =>
        done && responseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Gives up on a request still in progress; it ends as a connection error.</summary>
    public void Abort() => cancellation.Cancel();

    /// <inheritdoc />
    public void Dispose()
    {
        cancellation.Cancel();
        cancellation.Dispose();
    }

    private async Task RunAsync()
    {
        try
        {
            if (timeoutSeconds > 0)
            {
                cancellation.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
            }

            if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                await ReadFileAsync();
            }
            else
            {
                await DownloadAsync();
            }
        }
        catch (OperationCanceledException)
        {
            Fail(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UriFormatException or InvalidOperationException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(WebRequestResult.ConnectionError, ex.Message);
        }
        finally
        {
            done = true;
        }
    }

    private async Task ReadFileAsync()
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile
            ? uri.LocalPath
            : Uri.UnescapeDataString(url["file://".Length..]);
        if (!File.Exists(path))
        {
            Fail(WebRequestResult.ConnectionError, "Cannot connect to destination host: file not found: " + path);
            return;
        }

        await using (var file = File.OpenRead(path))
        {
            if (!await TryReadBodyAsync(file))
            {
                return;
            }
        }

        text = TextDecoding.Decode(body, null);
        responseCode = 200;
        result = WebRequestResult.Success;
    }

    private async Task DownloadAsync()
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation.Token);
        foreach (var header in response.Headers.Concat(response.Content.Headers))
        {
            responseHeaders[header.Key] = string.Join(", ", header.Value);
        }

        await using (var content = await response.Content.ReadAsStreamAsync(cancellation.Token))
        {
            if (!await TryReadBodyAsync(content))
            {
                return;
            }
        }

        text = TextDecoding.Decode(body, response.Content.Headers.ContentType?.CharSet);
        responseCode = (long)response.StatusCode;
        if (responseCode >= 400)
        {
            Fail(WebRequestResult.ProtocolError, "HTTP/1.1 " + responseCode + " " + ReasonOf(response));
            return;
        }

        result = WebRequestResult.Success;
    }

    /// <summary>
    /// Reads the body into <see cref="body"/> up to <see cref="keepBytes"/>, or fails the request
    /// once it grows past <see cref="maxBytes"/>.
    /// </summary>
    private async Task<bool> TryReadBodyAsync(Stream content)
    {
        using var collected = new MemoryStream();
        var buffer = new byte[81920];
        while (keepBytes == 0 || collected.Length < keepBytes)
        {
            var wanted = keepBytes == 0 ? buffer.Length : (int)Math.Min(buffer.Length, keepBytes - collected.Length);
            var read = await content.ReadAsync(buffer.AsMemory(0, wanted), cancellation.Token);
            if (read == 0)
            {
                break;
            }

            if (maxBytes > 0 && collected.Length + read > maxBytes)
            {
                Fail(WebRequestResult.ConnectionError, "The answer is larger than the limit of " + maxBytes + " bytes.");
                return false;
            }

            collected.Write(buffer, 0, read);
            Interlocked.Add(ref received, read);
        }

        body = collected.ToArray();
        return true;
    }

    private void Fail(WebRequestResult failure, string message)
    {
        result = failure;
        error = message;
    }

    private static string ReasonOf(HttpResponseMessage response) =>
        string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;

    private static HttpClient CreateClient()
    {
        var handler = CertificatePolicy.CreateHandler();
        handler.AutomaticDecompression = DecompressionMethods.All;
        handler.AllowAutoRedirect = true;
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
