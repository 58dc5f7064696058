/*
 * Runs the StreamTitleTester component against a local StationServer and checks the captured file,
 * the log and the request it sent. Each test points the data root at its own temporary folder,
 * starts a station with the wanted behaviour, then steps engine frames until the tester asks the
 * application to quit. DropAfterBytes makes the station close the connection after a known number
 * of audio bytes, which gives the capture a definite end. Engine state and the log are
 * process-wide, so the constructor resets the engine and Dispose undoes the setup.
 */
using System.Net;
using System.Net.Sockets;
using Tunewell.Station;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class StreamTitleTesterTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    private static readonly string SongA = Fixture("song-a.mp3");
    private static readonly string SongB = Fixture("song-b.mp3");

    // Whole test streams go out at once: nothing here waits for play-time pacing.
    private const int NoPacing = 4 * 1024 * 1024;

    private readonly string root = Directory.CreateTempSubdirectory("tunewell-capture-").FullName;
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// The reset keeps a quit request from an earlier test from ending the first wait at once.
    /// </summary>
    public StreamTitleTesterTests()
    {
        Runtime.Reset();
        Application.UseDataRoot(root);
    }

    /// <summary>
    /// Read on each use and not cached, because each test instance sets a new data root.
    /// </summary>
    private static string CaptureFolder => StreamTitleTester.DefaultOutputPath;

    private static string FirstCapture => Path.Combine(CaptureFolder, "test.mp3");

    /// <summary>
    /// Deletes the folder last, once the engine is reset and the data root no longer points into
    /// it.
    /// </summary>
    public void Dispose()
    {
        Runtime.Reset();
        Application.UseDataRoot(null);
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void TheCaptureHoldsExactlyTheServedAudioAndTheLogNamesEachSong()
    {
        // The station closes after exactly these bytes, so the capture ends with the second song
        // and the whole file can be compared.
        var served = Frames(SongA).Concat(Frames(SongB)).ToArray();
        using var station = StationServer.Start(new StationOptions
        {
            Files = [SongA, SongB], MetaInt = 16000, BurstBytes = NoPacing, DropAfterBytes = served.Length,
        });

        RunCapture(station.Url);

        Assert.Equal(served, File.ReadAllBytes(FirstCapture));
        var info = log.Texts(LogLevel.Info);
        Assert.Equal(["before response", "metaInt: 16000"], info.Take(2));
        // Blocks are padded with zero bytes to a multiple of 16, so the padding is trimmed before
        // comparing.
        Assert.Equal(
            ["StreamTitle='Artist A - Song A';StreamUrl='';", "StreamTitle='Artist B - Song B';StreamUrl='';"],
            info.Where(t => t.StartsWith("metaDataBuffer: ", StringComparison.Ordinal)).Select(t => t["metaDataBuffer: ".Length..].TrimEnd('\0')));
        // Each title text has 45 characters, padded to 48. The empty blocks between the songs add
        // no line.
        Assert.Equal(["metadataLength: 48", "metadataLength: 48"], info.Where(t => t.StartsWith("metadataLength: ", StringComparison.Ordinal)));
        Assert.Empty(log.Texts(LogLevel.Error));

        var request = station.LastRequest!;
        Assert.Equal("GET", request.Method);
        Assert.Equal("1", request.GetHeader("Icy-MetaData"));
        Assert.Equal("WinampMPEG/5.09", request.GetHeader("User-Agent"));
        // The tester also sends a header that is itself named GET, with the rest of a request line
        // as its value. It is separate from the real method checked above.
        Assert.Equal("/ HTTP/1.0", request.GetHeader("GET"));
    }

    /// <summary>
    /// HttpClient throws on an ICY status line, so this reply has to reach the file by another way
    /// than a plain HttpClient request.
    /// </summary>
    [Fact]
    public void AServerAnsweringWithTheIcyStatusLineIsCapturedToo()
    {
        var served = Frames(SongA);
        using var station = StationServer.Start(new StationOptions
        {
            Files = [SongA], IcyStatusLine = true, BurstBytes = NoPacing, DropAfterBytes = served.Length,
        });

        RunCapture(station.Url);

        Assert.Equal(served, File.ReadAllBytes(FirstCapture));
        Assert.Contains("metaInt: 16000", log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// Null stands for no interval header at all, set up through MetaInt = 0. The other values are
    /// sent as raw header text over audio without blocks.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    public void WithoutAUsableIntervalTheWholeBodyIsAudio(string? metaint)
    {
        var served = Frames(SongA);
        using var station = StationServer.Start(new StationOptions
        {
            Files = [SongA], BurstBytes = NoPacing, DropAfterBytes = served.Length,
            MetaInt = metaint == null ? 0 : null, MetaIntHeader = metaint,
        });

        RunCapture(station.Url);

        Assert.Equal(served, File.ReadAllBytes(FirstCapture));
        // The tester falls back to int.MaxValue, an interval that a body of this size never
        // reaches, so no byte is taken for a block length.
        Assert.Equal(["before response", "metaInt: 2147483647"], log.Texts(LogLevel.Info));
    }

    [Fact]
    public void ALongStreamStopsAtTheCaptureLimitCheckedBeforeEachRead()
    {
        // No drop is set, so only the tester's own limit can end this capture.
        using var station = StationServer.Start(new StationOptions { Files = [SongA, SongB], BurstBytes = NoPacing });

        RunCapture(station.Url);

        var length = new FileInfo(FirstCapture).Length;
        // The last read may start with the file one byte short of the limit and add a full buffer,
        // hence the upper bound of limit + buffer size - 1.
        Assert.InRange(length, StreamTitleTester.CAPTURE_LIMIT, StreamTitleTester.CAPTURE_LIMIT + StreamTitleTester.READ_BUFFER_SIZE - 1);
        Assert.Equal(Frames(SongA), File.ReadAllBytes(FirstCapture)[..Frames(SongA).Length]);
    }

    [Fact]
    public void StartingTheTestTwiceWritesTestThenTest1()
    {
        using var station = StationServer.Start(new StationOptions { Files = [SongA], BurstBytes = NoPacing, DropAfterBytes = 20000 });

        RunCapture(station.Url);
        // Clears the quit request of the first run; with it still set, the second wait would
        // return before anything was captured.
        Runtime.Reset();
        RunCapture(station.Url);

        var first = File.ReadAllBytes(FirstCapture);
        Assert.Equal(Frames(SongA)[..20000], first);
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(CaptureFolder, "test(1).mp3")));
        Assert.Equal(2, Directory.GetFiles(CaptureFolder).Length);
    }

    /// <summary>
    /// The plain name is tried first, then (1), (2) and so on. In the third case a taken
    /// test(1).mp3 does not matter, because test.mp3 is free. The last case shows that characters
    /// not allowed in file names are dropped, not replaced.
    /// </summary>
    [Theory]
    [InlineData("test", new string[0], "test.mp3")]
    [InlineData("test", new[] { "test.mp3", "test(1).mp3" }, "test(2).mp3")]
    [InlineData("test", new[] { "test(1).mp3" }, "test.mp3")]
    [InlineData("a:b/c\\d<e>f|g?h*i\"j", new string[0], "abcdefghij.mp3")]
    public void NewFilesTakeTheFirstFreeNumber(string name, string[] existing, string created)
    {
        var folder = Path.Combine(root, "new", "sub");
        Directory.CreateDirectory(folder);
        foreach (var file in existing)
        {
            File.WriteAllText(Path.Combine(folder, file), "earlier");
        }

        // The stream is closed before the existing files are read back below.
        using (var stream = new GameObject().AddComponent<StreamTitleTester>().createNewFile(folder, name))
        {
            Assert.Equal(Path.Combine(folder, created), stream?.Name);
        }

        // Files already there must keep their content, so a taken name is skipped and not
        // overwritten.
        Assert.All(existing, file => Assert.Equal("earlier", File.ReadAllText(Path.Combine(folder, file))));
    }

    [Fact]
    public void ARefusedConnectionIsLoggedWritesNoFileAndStillQuits()
    {
        // Binding to port 0 lets the system pick a free port. Stopping the listener leaves a port
        // number on which nothing answers.
        var unused = new TcpListener(IPAddress.Loopback, 0);
        unused.Start();
        var port = ((IPEndPoint)unused.LocalEndpoint).Port;
        unused.Stop();

        RunCapture("http://127.0.0.1:" + port + "/stream");

        Assert.Equal(["before response"], log.Texts(LogLevel.Info));
        Assert.Contains("Connection refused", Assert.Single(log.Texts(LogLevel.Error)));
        // The folder is absent because it is not created until a response has arrived; the 404
        // test relies on the same order.
        Assert.False(Directory.Exists(CaptureFolder));
    }

    [Fact]
    public void AnHttpErrorIsLoggedWithItsStatusAndWritesNoFile()
    {
        using var station = StationServer.Start(new StationOptions { Files = [SongA], ErrorStatus = 404 });

        RunCapture(station.Url);

        Assert.Equal(["Response status code does not indicate success: 404 (Not Found)."], log.Texts(LogLevel.Error));
        Assert.False(Directory.Exists(CaptureFolder));
    }

    [Fact]
    public void AnOutputFolderThatCannotBeCreatedEndsTheRunWithAnError()
    {
        // A plain file sits where a parent folder is needed, so creating the output folder below
        // it must fail.
        var blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var station = StationServer.Start(new StationOptions { Files = [SongA], BurstBytes = NoPacing });

        RunCapture(station.Url, Path.Combine(blocker, "tmp"));

        Assert.Single(log.Texts(LogLevel.Error));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void DestroyingTheTesterReleasesAStalledConnection()
    {
        using var station = StationServer.Start(new StationOptions { Files = [SongA], BurstBytes = NoPacing, StallAfterBytes = 5000 });
        var tester = Start(station.Url);
        // All 5000 bytes must be on disk and the connection still open, so the tester is known to
        // be waiting for data when it is destroyed.
        WaitFor(() => File.Exists(FirstCapture) && new FileInfo(FirstCapture).Length == 5000 && station.ActiveConnections == 1);

        GameObject.Destroy(tester.gameObject);

        // The wait goes on stepping frames, so the destruction and the worker's shutdown have time
        // to take effect. Ending this way must not count as an error.
        WaitFor(() => station.ActiveConnections == 0);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    // The station streams the MP3 frames of a file: everything but its trailing ID3v1 tag.
    private static byte[] Frames(string file) => Tunewell.Tests.Station.Fixtures.Mp3Frames(Path.GetFileName(file));

    private static void RunCapture(string url, string outputPath = "")
    {
        Start(url, outputPath);
        WaitFor(() => Application.isQuitting);
    }

    /// <summary>
    /// The fields are set before the single step, so the component's first frame already sees the
    /// address and folder. An empty outputPath selects the default folder.
    /// </summary>
    private static StreamTitleTester Start(string url, string outputPath = "")
    {
        var tester = new GameObject("Capture").AddComponent<StreamTitleTester>();
        tester.HostName = url;
        tester.OutputPath = outputPath;
        Runtime.Step(0.02f);
        return tester;
    }

    // Steps frames until the condition holds, as the engine does while the worker runs.
    private static void WaitFor(Func<bool> condition)
    {
        // A capture that hangs fails the test at the deadline and does not block the run. The
        // condition is checked before the first step, so one that already holds costs no frame.
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the capture did not get there in time");
            Thread.Sleep(10);
            Runtime.Step(0.02f);
        }
    }
}
