/*
 * Runs the serve command in process and talks to the station it starts over loopback sockets and
 * HTTP. A serving test starts the command through Invoke, learns the address by waiting for the
 * printed "Station:" line, since port 0 lets the system choose one, then sends requests, cancels
 * the token and expects exit code 0. The command's threads and the test meet in LineWriter, whose
 * buffer is locked for writing and polled by WaitForAsync. The tests of unusable input and of a
 * taken port expect the command to end by itself with the usage code.
 */
using System.CommandLine;
using System.Text;
using System.Text.RegularExpressions;
using Tunewell.Cli;
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Station;

public class ServeCommandTests
{
    [Fact]
    public async Task ServesTheFilesUntilCancelledAndPrintsEachConnection()
    {
        var output = new LineWriter();
        // One token drives both the command and the socket calls below, so an exchange that hangs
        // is cancelled after twice the client timeout.
        using var cancel = new CancellationTokenSource(RawStationClient.Timeout * 2);
        var run = Invoke(["serve", Fixtures.Path("song-a.mp3"), Fixtures.Path("song-b.mp3"), "--port", "0", "--metaint", "8000", "--title", "X - Y"],
            output, new LineWriter(), cancel.Token);

        var station = await output.WaitForAsync(@"^Station: (http://127\.0\.0\.1:(\d+)/) \(audio/mpeg, 128 kbit/s, metaint 8000\)$");
        // The "Station:" line may be printed before the file list, and the assertions below read
        // the text once without waiting, so the last list entry has to be there first.
        await output.WaitForAsync(@"^  2\. ");
        // One title was given for two files: it goes to the first, and the second shows a name
        // that no argument supplied.
        Assert.Contains("  1. X - Y (" + Fixtures.Path("song-a.mp3") + ")", output.Text);
        Assert.Contains("  2. Artist B - Song B (" + Fixtures.Path("song-b.mp3") + ")", output.Text);

        using (var tcp = new System.Net.Sockets.TcpClient())
        {
            await tcp.ConnectAsync("127.0.0.1", int.Parse(station.Groups[2].Value), cancel.Token);
            var stream = tcp.GetStream();
            await stream.WriteAsync("GET / HTTP/1.1\r\nIcy-MetaData: 1\r\n\r\n"u8.ToArray(), cancel.Token);
            var head = new byte[4096];
            // A single read may return part of the response head, so this goes on until at least
            // 200 bytes have come. The search below covers just the n bytes received.
            int n = await stream.ReadAtLeastAsync(head, 200, cancellationToken: cancel.Token);
            Assert.Contains("icy-metaint: 8000", Encoding.ASCII.GetString(head, 0, n));
        }

        await output.WaitForAsync(@"^Connection 1 from 127\.0\.0\.1:\d+: GET / HTTP/1\.1 \(Icy-MetaData: 1\)$");
        cancel.Cancel();
        // Cancelling is the normal way to stop, hence exit code 0. WaitAsync turns a command that
        // ignores the token into a TimeoutException instead of a hang.
        Assert.Equal(0, await run.WaitAsync(RawStationClient.Timeout));
        Assert.EndsWith("Stopped." + Environment.NewLine, output.Text);
    }

    [Fact]
    public async Task ServesAnHlsStationWithTwoVariantsAndTransportStreamSegments()
    {
        var output = new LineWriter();
        using var cancel = new CancellationTokenSource(RawStationClient.Timeout * 2);
        // The --low option is repeated, one low-rate file for each main file and in the same
        // order, which gives the station its second variant.
        var run = Invoke(["serve", Fixtures.Path("station/song-a-64.aac"), Fixtures.Path("station/song-b-64.aac"), "--port", "0", "--hls", "--ts",
            "--low", Fixtures.Path("station/song-a-32.aac"), "--low", Fixtures.Path("station/song-b-32.aac")], output, new LineWriter(), cancel.Token);

        var station = await output.WaitForAsync(@"^Station: (http://127\.0\.0\.1:\d+/master\.m3u8) \(HLS, MPEG-TS segments of audio/aac, two variants\)$");
        using var http = new HttpClient { Timeout = RawStationClient.Timeout };
        var master = await http.GetStringAsync(station.Groups[1].Value, cancel.Token);
        var live = await http.GetStringAsync(station.Groups[1].Value.Replace("master.m3u8", "lo/live.m3u8"), cancel.Token);
        // The low variant's segments carry the main files' titles, so "-64" is expected even under
        // lo/. Group 1 is the segment's file name, which is relative to the playlist's folder.
        var first = Regex.Match(live, @"#EXTINF:[\d.]+,song-[ab]-64\n(\d+\.ts)\n");
        var segment = await http.GetByteArrayAsync(station.Groups[1].Value.Replace("master.m3u8", "lo/" + first.Groups[1].Value), cancel.Token);

        Assert.Contains("\nhi/live.m3u8\n", master);
        Assert.Contains("\nlo/live.m3u8\n", master);
        Assert.True(first.Success, live);
        // An MPEG transport stream packet begins with the sync byte 0x47, whereas a raw ADTS AAC
        // frame would begin with 0xFF.
        Assert.Equal((byte)0x47, segment[0]);
        cancel.Cancel();
        Assert.Equal(0, await run.WaitAsync(RawStationClient.Timeout));
    }

    [Fact]
    public async Task WithDirectoryTheStationAlsoAnswersDirectorySearchesWithItsOwnAddresses()
    {
        var output = new LineWriter();
        using var cancel = new CancellationTokenSource(RawStationClient.Timeout * 2);
        var run = Invoke(["serve", Fixtures.Path("song-a.mp3"), "--port", "0", "--directory"], output, new LineWriter(), cancel.Token);

        var station = await output.WaitForAsync(@"^Station: (http://127\.0\.0\.1:(\d+)/) ");
        var url = station.Groups[1].Value;
        await output.WaitForAsync(@"^Directory: " + Regex.Escape(url) + @"json/ \(a few hundred stations; set TUNEWELL_RADIOBROWSER_URL=" + Regex.Escape(url.TrimEnd('/')) + " to search it\\)$");
        using var http = new HttpClient();
        var answer = await http.GetStringAsync(url + "json/stations/search?name=jazz%20lounge", cancel.Token);

        // The search result must lead back to this same server, so that a station found in the
        // local directory can be played from it.
        Assert.Contains("\"url_resolved\":\"" + url + "live/s000\"", answer);
        cancel.Cancel();
        Assert.Equal(0, await run.WaitAsync(RawStationClient.Timeout));
    }

    [Theory]
    [InlineData("missing", "serve: cannot read '")]
    [InlineData("text", "serve: Cannot read audio file '")]
    [InlineData("titles", "serve: 2 titles given for 1 files.")]
    public async Task UnusableInputEndsWithAClearMessageAndTheUsageCode(string kind, string message)
    {
        var folder = Directory.CreateTempSubdirectory("tunewell-serve-").FullName;
        try
        {
            var text = Path.Combine(folder, "notes.mp3");
            File.WriteAllText(text, "not audio");
            // The "titles" case falls to the default arm: its file is readable, and two titles for
            // one file are what make it unusable.
            string[] args = kind switch
            {
                "missing" => ["serve", Path.Combine(folder, "none.mp3"), "--port", "0"],
                "text" => ["serve", text, "--port", "0"],
                _ => ["serve", Fixtures.Path("song-a.mp3"), "--port", "0", "--title", "A - B", "--title", "C - D"],
            };
            var error = new LineWriter();

            // No token can stop the command here, so it has to end on its own; otherwise WaitAsync
            // fails the test.
            Assert.Equal(ExitCode.USAGE, await Invoke(args, new LineWriter(), error, CancellationToken.None).WaitAsync(RawStationClient.Timeout));
            Assert.StartsWith(message, error.Text);
            // An ArgumentException adds "(Parameter 'name')" to its message in .NET, and that must
            // not reach the user.
            Assert.DoesNotContain("Parameter", error.Text);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task ATakenPortEndsWithAClearMessage()
    {
        // This server holds its port until the test ends, so the command's attempt to listen on
        // the same port must fail.
        using var taken = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        var error = new LineWriter();

        int code = await Invoke(["serve", Fixtures.Path("song-a.mp3"), "--port", taken.Port.ToString()], new LineWriter(), error, CancellationToken.None)
            .WaitAsync(RawStationClient.Timeout);

        Assert.Equal(ExitCode.USAGE, code);
        Assert.StartsWith($"serve: cannot listen on 127.0.0.1:{taken.Port}: ", error.Text);
        Assert.EndsWith("; choose another --port." + Environment.NewLine, error.Text);
    }

    /// <summary>
    /// Starts the command on a pool thread, so the test gets control back even if the command
    /// blocks before its first await. The configuration sends its output and errors to the given
    /// writers instead of the console.
    /// </summary>
    private static Task<int> Invoke(string[] args, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        var root = new RootCommand { ServeCommand.Create() };
        return Task.Run(() => root.Parse(args).InvokeAsync(new InvocationConfiguration { Output = output, Error = error }, cancel));
    }

    /// <summary>A text writer that several threads may write while a test reads it.</summary>
    private sealed class LineWriter : TextWriter
    {
        /// <summary>
        /// Holds what was written and is also the lock that the writers and the reader share.
        /// </summary>
        private readonly StringBuilder text = new();

        public override Encoding Encoding => Encoding.UTF8;

        public string Text
        {
            get
            {
                lock (text)
                {
                    return text.ToString();
                }
            }
        }

        /// <summary>
        /// TextWriter's other overloads come down to single characters or strings by default, so
        /// this overload and the string one both have to lock.
        /// </summary>
        public override void Write(char value)
        {
            lock (text)
            {
                text.Append(value);
            }
        }

        /// <summary>
        /// The whole string goes in under one lock, so text from another thread cannot land in the
        /// middle of it. Null appends nothing.
        /// </summary>
        public override void Write(string? value)
        {
            lock (text)
            {
                text.Append(value);
            }
        }

        /// <summary>
        /// Polls the whole text every 20 ms, so a line printed before the call matches too.
        /// Carriage returns are removed because $ matches just before a line feed, and "\r\n" would
        /// otherwise defeat the patterns that end in it. After the client timeout the assertion
        /// fails and shows all the text so far.
        /// </summary>
        public async Task<Match> WaitForAsync(string pattern)
        {
            var regex = new Regex(pattern, RegexOptions.Multiline);
            var deadline = DateTime.UtcNow + RawStationClient.Timeout;
            while (true)
            {
                var match = regex.Match(Text.Replace("\r", ""));
                if (match.Success)
                {
                    return match;
                }

                Assert.True(DateTime.UtcNow < deadline, $"no line matching {pattern} in:\n{Text}");
                await Task.Delay(20);
            }
        }
    }
}
