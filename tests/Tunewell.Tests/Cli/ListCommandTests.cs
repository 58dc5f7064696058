using Tunewell.Cli;
using Tunewell.Tests.Shared;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

public sealed class ListCommandTests : IDisposable
{
    /// <summary>
    /// The second address ends in .ogg on purpose: the listing still shows MP3, so the codec is not
    /// guessed from the address.
    /// </summary>
    private const string Pls = "[playlist]\nFile1=http://radio.test/one?sid=1\nTitle1=One\nFile2=http://radio.test/two.ogg\nTitle2=Two\nNumberOfEntries=2\n";

    private readonly MemoryLogSink log = new();
    /// <summary>
    /// The same PLS text is served under two names, so that list.txt can only be read right when
    /// the format is given.
    /// </summary>
    private readonly ListServer server = new(new Dictionary<string, string>
    {
        ["list.pls"] = Pls,
        ["list.txt"] = Pls,
        ["stations.m3u8"] = "#EXTM3U\n#EXTINF:-1,Three\nhttp://radio.test/three\n"
    });

    public ListCommandTests() => Runtime.Reset();

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_packed_starter_catalogue_lists_public_and_local_stations_without_a_warning()
    {
        var (exit, lines, _) = Invoke("list", Path.Combine(AppContext.BaseDirectory, "Resources", "Radios.txt"));

        Assert.Equal(0, exit);
        // The last line is the count itself and is not counted: 13 lines must end in "12
        // stations".
        Assert.Equal((lines.Count - 1) + " stations", lines[^1]);
        Assert.Contains("Tunewell Local Station;http://127.0.0.1:8000/;Stream;MP3;http://127.0.0.1:8000/;test local;128;3;The demo's own station on this machine;None", lines);
        // Field 3, counted from zero, is the codec; the count line is cut off first because it has
        // no such field.
        var formats = lines[..^1].Select(l => l.Split(';')[3]).ToList();
        Assert.Contains("OGG", formats);
        Assert.True(formats.Count(f => f == "MP3") > 5);
        Assert.Empty(log.Texts(LogLevel.Warning));
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void The_user_starter_list_is_packed_as_well()
    {
        var (exit, lines, _) = Invoke("list", "file://" + Path.Combine(AppContext.BaseDirectory, "Resources", "RadiosUser.txt"));

        Assert.Equal(0, exit);
        Assert.StartsWith("Tunewell Local Station;http://127.0.0.1:8000/;", lines[0], StringComparison.Ordinal);
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// The first and third rows choose the reader by extension, while the second overrides .txt
    /// with "--format pls". Playlists name neither codec nor bit rate, hence MP3, 128 and 0 in the
    /// expected lines.
    /// </summary>
    [Theory]
    [InlineData("list.pls", null, "One;http://radio.test/one?sid=1;Stream;MP3;;;128;0;;None", "2 stations")]
    [InlineData("list.txt", "pls", "Two;http://radio.test/two.ogg;Stream;MP3;;;128;0;;None", "2 stations")]
    [InlineData("stations.m3u8", null, "Three;http://radio.test/three;Stream;MP3;;;128;0;;None", "1 station")]
    public void A_list_over_http_is_read_by_its_extension_or_the_given_format(string path, string? format, string line, string count)
    {
        string[] args = format == null ? ["list", server.BaseUrl + path] : ["list", server.BaseUrl + path, "--format", format];

        var (exit, lines, _) = Invoke(args);

        Assert.Equal(0, exit);
        Assert.Contains(line, lines);
        Assert.Equal(count, lines[^1]);
    }

    [Fact]
    public void A_missing_file_an_unknown_format_a_missing_list_and_an_unreachable_host_fail_with_a_message()
    {
        var missing = Path.Combine(Path.GetTempPath(), "tunewell-no-such-list.txt");
        var (exit, lines, error) = Invoke("list", missing);
        Assert.Equal((ExitCode.USAGE, "list: file not found: " + missing + "."), (exit, Verdict(error)));
        Assert.Empty(lines);

        (exit, _, error) = Invoke("list", server.BaseUrl + "list.pls", "--format", "xml");
        Assert.Equal(ExitCode.USAGE, exit);
        Assert.Contains("xml", error, StringComparison.Ordinal);

        (exit, _, error) = Invoke("list", server.BaseUrl + "nothing.pls");
        Assert.Equal(ExitCode.UNREACHABLE, exit);
        Assert.Equal("list: could not load '" + server.BaseUrl + "nothing.pls': HTTP/1.1 404 Not Found.", Verdict(error));

        var unreachable = "http://127.0.0.1:" + ListServer.FreePort() + "/list.txt";
        (exit, _, error) = Invoke("list", unreachable);
        Assert.Equal(ExitCode.UNREACHABLE, exit);
        Assert.StartsWith("list: could not load '" + unreachable + "': ", Verdict(error), StringComparison.Ordinal);
        Assert.Contains("Loading " + unreachable, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Json_gives_each_station_with_the_fields_of_its_list_line()
    {
        var (exit, lines, _) = Invoke("list", server.BaseUrl + "list.pls", "--json");

        Assert.Equal(ExitCode.OK, exit);
        var root = Report(lines);
        var first = root.GetProperty("stations")[0];
        Assert.Equal(["name", "url", "station", "genres", "format", "bitrate", "rating", "description"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("One", "http://radio.test/one?sid=1", "MP3", 128), (first.GetProperty("name").GetString(), first.GetProperty("url").GetString(),
            first.GetProperty("format").GetString(), first.GetProperty("bitrate").GetInt32()));
        Assert.Equal(2, root.GetProperty("stations").GetArrayLength());
    }

    [Fact]
    public void Json_of_a_list_that_failed_is_the_same_shape_with_the_verdict()
    {
        var (exit, lines, error) = Invoke("list", server.BaseUrl + "nothing.pls", "--json");

        Assert.Equal(ExitCode.UNREACHABLE, exit);
        var root = Report(lines);
        Assert.Equal(0, root.GetProperty("stations").GetArrayLength());
        Assert.Equal(ExitCode.UNREACHABLE, root.GetProperty("exitCode").GetInt32());
        Assert.Equal(Verdict(error), "list: " + root.GetProperty("error").GetString());
    }

    [Theory]
    [InlineData("list", "One;http://radio.test/one;Stream;MP3;;;128;0;;None")]
    [InlineData("convert", "http://radio.test/one")]
    public async Task A_list_named_dash_is_read_from_standard_input(string verb, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("tunewell-stdin-").FullName;
        try
        {
            var output = Path.Combine(folder, "out.m3u");
            var info = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var argument in verb == "list" ? ["list", "-"] : new[] { "convert", "-", output })
            {
                info.ArgumentList.Add(argument);
            }

            info.ArgumentList.Insert(0, Path.Combine(AppContext.BaseDirectory, "tunewell.dll"));
            using var process = System.Diagnostics.Process.Start(info)!;
            process.StandardInput.Write("# piped\nOne;http://radio.test/one;stream;mp3\n");
            process.StandardInput.Close();
            var printed = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            var limit = TimeSpan.FromSeconds(60);
            Assert.True(process.WaitForExit(limit), "the verb did not end");

            Assert.True(process.ExitCode == ExitCode.OK, await errors.WaitAsync(limit));
            Assert.Contains(expected, verb == "list" ? await printed.WaitAsync(limit) : File.ReadAllText(output), StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "tunewell-stdin-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The document "list --json" printed, checked for its stable top-level shape.</summary>
    private static System.Text.Json.JsonElement Report(List<string> lines)
    {
        using var document = System.Text.Json.JsonDocument.Parse(string.Join("\n", lines));
        var root = document.RootElement.Clone();
        Assert.Equal(["source", "stations", "exitCode", "error"], root.EnumerateObject().Select(p => p.Name));
        return root;
    }
}
