using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Streaming.Connection;

namespace Vantora.Radio.Test;

/// <summary>
/// Captures a station's stream at the byte level, without the player: opens <see cref="HostName"/>
/// with the ICY metadata request, writes the audio bytes with the metadata blocks cut out to one
/// capture file of about 500 KB in <see cref="OutputPath"/>, and logs every metadata block.
/// When the capture ends the application quits. One reading thread per run; the main thread only
/// watches whether it is alive.
/// </summary>
public sealed class StreamTitleTester : Component
{
    public const int READ_BUFFER_SIZE = 2048;
    public const int CAPTURE_LIMIT = 512000;
    public const string BASE_FILE_NAME = "test";
    public const string FILE_EXTENSION = ".mp3";

    /// <summary>The metadata interval of a server that gives none: no metadata is expected.</summary>
    public const int NO_METADATA_INTERVAL = int.MaxValue;

    private static readonly char[] ForbiddenNameCharacters = [':', '/', '\\', '<', '>', '|', '?', '*', '"'];

    /// <summary>The stream URL to capture (set in the scene).</summary>
    public string HostName = string.Empty;

    /// <summary>Folder for the capture files; empty means <see cref="DefaultOutputPath"/>.</summary>
    public string OutputPath = string.Empty;

    private readonly CancellationTokenSource stopping = new();
    private Thread? worker;

    /// <summary>The bench's own writable folder: "assets/TunewellBench/tmp/" under the persistent-data folder.</summary>
    public static string DefaultOutputPath =>
        Path.Combine(Application.persistentDataPath, "assets", "TunewellBench", "tmp") + Path.DirectorySeparatorChar;

    /// <summary>
    /// Runs the capture to its end: connect, read, write, close. Runs on the worker thread that
    /// <see cref="Start"/> creates; never throws.
    /// </summary>
    public void record()
    {
        try
        {
            CertificatePolicy.ServerCertificateValidation = BaseHelper.RemoteCertificateValidationCallback;
            using var client = new VTWebClient(int.MaxValue) { PlaintextStreamFilter = IcyStatusLineStream.Filter };
            using var request = CreateRequest(client, HostName);

            Log.Info("before response");
            using var response = client.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, stopping.Token);
            response.EnsureSuccessStatusCode();

            var metaInterval = ReadMetaInterval(response);
            Log.Info("metaInt: " + metaInterval.ToString(CultureInfo.InvariantCulture));
            Capture(response, metaInterval, string.IsNullOrEmpty(OutputPath) ? DefaultOutputPath : OutputPath);
        }
        catch (Exception e) when (!stopping.IsCancellationRequested)
        {
            Log.Error(e.Message, this);
        }
        catch (Exception)
        {
            // Destroyed while capturing: the connection was closed on purpose.
        }
    }

    /// <summary>
    /// Creates the next free capture file destPath/filename.mp3, then filename(1).mp3,
    /// filename(2).mp3, …, so that no earlier capture is overwritten. Characters that are not
    /// allowed in file names are removed from <paramref name="filename"/>; missing folders are
    /// created. Logs the error and returns null when the file system refuses. Any thread.
    /// </summary>
    public FileStream? createNewFile(string destPath, string filename)
    {
        ArgumentNullException.ThrowIfNull(destPath);
        ArgumentNullException.ThrowIfNull(filename);
        var name = string.Concat(filename.Split(ForbiddenNameCharacters));
        try
        {
            Directory.CreateDirectory(destPath);
            var path = Path.Combine(destPath, name + FILE_EXTENSION);
            for (var n = 1; File.Exists(path); n++)
            {
                path = Path.Combine(destPath, name + "(" + n.ToString(CultureInfo.InvariantCulture) + ")" + FILE_EXTENSION);
            }

            return new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message, this);
            return null;
        }
    }

    protected override void Start()
    {
        worker = new Thread(record) { Name = "Stream capture", IsBackground = true };
        worker.Start();
    }

    protected override void Update()
    {
        if (worker is { IsAlive: false } && !Application.isEditor)
        {
            Application.Quit();
        }
    }

    protected override void OnDestroy()
    {
        // Closes the connection, so a blocked read ends and the worker with it.
        stopping.Cancel();
    }

    private static HttpRequestMessage CreateRequest(VTWebClient client, string url)
    {
        var request = client.VTGetWebRequest(url);
        request.Headers.Clear();
        request.Headers.TryAddWithoutValidation("GET", "/" + " HTTP/1.0");
        request.Headers.TryAddWithoutValidation("Icy-MetaData", "1");
        request.Headers.TryAddWithoutValidation("User-Agent", "WinampMPEG/5.09");
        request.Headers.ConnectionClose = false;
        return request;
    }

    // A header that is not a positive number cannot be used to find blocks: the body is then audio only.
    private static int ReadMetaInterval(HttpResponseMessage response) =>
        response.Headers.TryGetValues("icy-metaint", out var values) &&
        int.TryParse(values.FirstOrDefault(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var interval) &&
        interval > 0
            ? interval
            : NO_METADATA_INTERVAL;

    private void Capture(HttpResponseMessage response, int metaInterval, string outputPath)
    {
        using var body = response.Content.ReadAsStream(stopping.Token);
        using var closeOnStop = stopping.Token.Register(body.Dispose);
        using var file = createNewFile(outputPath, BASE_FILE_NAME);
        if (file == null)
        {
            return;
        }

        var capture = new StreamTitleTesterCapture(metaInterval, file);
        var buffer = new byte[READ_BUFFER_SIZE];
        while (file.Length < CAPTURE_LIMIT)
        {
            var n = body.Read(buffer, 0, buffer.Length);
            if (n <= 0)
            {
                break;
            }

            capture.Write(buffer.AsSpan(0, n));
        }
    }
}
