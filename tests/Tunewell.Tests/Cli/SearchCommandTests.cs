/*
 * Runs search, and play and record with radio-browser: addresses, against a directory served from
 * a local fixture. The nested Directory class is the xUnit class fixture: one server and one
 * station list serve all tests here. The constructor points the environment variable at that
 * server before each test, and the fixture clears it at the end. Expected values come from the
 * fixture's own station list, so ids and click counts are compared with what the server holds.
 */
using System.Text.Json;
using Tunewell.Cli;
using Tunewell.Station;
using Tunewell.Station.RadioBrowser;
using Vantora.Radio.Util;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>The directory verbs against the local directory, which the environment variable names as the user would.</summary>
public sealed class SearchCommandTests : CliWorld, IClassFixture<SearchCommandTests.Directory>
{
    private readonly Directory local;

    /// <summary>
    /// xUnit creates a new instance for each test, so the variable is set again every time. That
    /// undoes the change made by the test of an unreachable directory.
    /// </summary>
    public SearchCommandTests(Directory local)
    {
        this.local = local;
        Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, local.Server.Url);
    }

    /// <summary>
    /// Created once and shared by the tests of this class, so click counts carry over from one test
    /// to the next. Inside the class this name hides System.IO.Directory.
    /// </summary>
    public sealed class Directory : IDisposable
    {
        public StationDirectory Stations { get; } = StationDirectory.LoadFixture();

        public StationServer Server { get; }

        /// <summary>
        /// Property initializers run before the constructor body, so Stations is already loaded
        /// when the server receives it.
        /// </summary>
        public Directory() => Server = StationServer.Start(new StationOptions { Files = [Tunewell.Tests.Station.Fixtures.Path("song-a.mp3")], Directory = Stations });

        public void Dispose()
        {
            // Setting null removes the variable, so later code in this process is not sent to a
            // stopped server.
            Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, null);
            Server.Dispose();
        }
    }

    /// <summary>
    /// The returned elements read from their JsonDocument, so disposing it here would break the
    /// callers. A report without "stations" throws.
    /// </summary>
    private static JsonElement[] Stations(List<string> lines) =>
        [.. JsonDocument.Parse(string.Join("\n", lines)).RootElement.GetProperty("stations").EnumerateArray()];

    [Fact]
    public void The_table_shows_name_codec_bitrate_country_tags_and_id_one_station_a_line()
    {
        var (exit, lines, errors) = Invoke("search", "tunewell");

        Assert.Equal(0, exit);
        Assert.Equal(["Name", "Codec", "kbit/s", "Country", "Tags", "Id"], lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var jazz = Assert.Single(lines, l => l.Contains("Tunewell Jazz Lounge"));
        // Splitting on spaces ignores the column padding but also breaks up the name and the tags,
        // which is why "jazz," keeps its comma as a separate item.
        Assert.Equal(["Tunewell", "Jazz", "Lounge", "MP3", "128", "DE", "jazz,", "lounge", local.Stations.Stations[0].Id],
            jazz.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(lines, l => l.Contains("Tunewell AAC Studio") && l.Contains("AAC ") && !l.Contains("no decoder"));
        Assert.Contains(lines, l => l.Contains("Tunewell HLS Live") && l.Contains("AAC ") && !l.Contains("no decoder"));
        Assert.Equal(6, lines.Count(l => l.Contains("Tunewell")));
        // Authority is host and port only, so the summary must leave out the scheme and the path.
        // Its 6 has to agree with the rows counted above.
        Assert.Equal("6 stations from " + new Uri(local.Server.Url).Authority + ". Play one with: tunewell play radio-browser:<id>", Verdict(errors));
    }

    [Fact]
    public void Json_gives_every_station_in_one_stable_shape()
    {
        var (exit, lines, _) = Invoke("search", "jazz", "lounge", "--json");

        Assert.Equal(0, exit);
        var station = Assert.Single(Stations(lines));
        Assert.Equal(["id", "name", "url", "codec", "playable", "bitrate", "country", "countryCode", "language", "tags", "homepage", "favicon"],
            station.EnumerateObject().Select(p => p.Name));
        Assert.Equal(ExitCode.OK, JsonDocument.Parse(string.Join("\n", lines)).RootElement.GetProperty("exitCode").GetInt32());
        Assert.Equal((local.Stations.Stations[0].Id, "Tunewell Jazz Lounge", local.Server.Url + "live/s000", "MP3", true, 128),
            (station.GetProperty("id").GetString(), station.GetProperty("name").GetString(), station.GetProperty("url").GetString(),
                station.GetProperty("codec").GetString(), station.GetProperty("playable").GetBoolean(), station.GetProperty("bitrate").GetInt32()));
        Assert.Equal(["jazz", "lounge"], station.GetProperty("tags").EnumerateArray().Select(t => t.GetString()));
    }

    [Theory]
    [InlineData("--tag", "jazz")]
    [InlineData("--country", "jp")]
    [InlineData("--language", "georgian")]
    [InlineData("--codec", "ogg")]
    public void Each_option_narrows_the_search(string option, string value)
    {
        var (exit, lines, _) = Invoke("search", option, value, "--limit", "1000", "--json");

        Assert.Equal(0, exit);
        var found = Stations(lines);
        // Assert.All passes on an empty list, so without this check a search that finds nothing
        // would look correct.
        Assert.NotEmpty(found);
        // Each option is checked against its own field. Case is ignored and part of the text is
        // enough, so "jp" accepts a country code of "JP" and "jazz" accepts any tag that contains
        // it.
        Assert.All(found, s => Assert.Contains(value, option switch
        {
            "--tag" => string.Join(",", s.GetProperty("tags").EnumerateArray().Select(t => t.GetString())),
            "--country" => s.GetProperty("countryCode").GetString()!,
            "--language" => s.GetProperty("language").GetString()!,
            _ => s.GetProperty("codec").GetString()!,
        }, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_limit_caps_the_rows_and_a_search_without_match_says_so()
    {
        Assert.Equal(3, Stations(Invoke("search", "--limit", "3", "--json").Lines).Length);

        var (exit, lines, errors) = Invoke("search", "no such station anywhere", "--json");

        // Finding nothing is a success: exit code 0, an empty array in the document and the advice
        // on the error output.
        Assert.Equal(0, exit);
        Assert.Empty(Stations(lines));
        Assert.Equal("No station matches; try fewer words or another tag or country.", Verdict(errors));
        // Zero is just below the accepted range. The command runs twice, once for its exit code
        // and once for its message.
        Assert.Equal((ExitCode.USAGE, "search: --limit must be 1 to 1000."), (Invoke("search", "--limit", "0").Exit, Verdict(Invoke("search", "--limit", "0").Errors)));
    }

    [Fact]
    public void A_directory_that_cannot_be_reached_ends_with_what_to_do()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves an address where
        // nothing answers, and the number is kept for the expected message.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, "http://127.0.0.1:" + port);

        var (exit, lines, errors) = Invoke("search", "jazz");

        Assert.Equal(ExitCode.UNREACHABLE, exit);
        Assert.Empty(lines);
        Assert.StartsWith("search: Could not reach the directory 127.0.0.1:" + port, Verdict(errors));
        Assert.EndsWith("set " + Constants.RADIOBROWSER_URL_VARIABLE + " to a directory server that answers.", Verdict(errors));

        // With --json the failure still yields a whole document: the exit code, an empty station
        // list and the error text without its "search: " prefix.
        var report = JsonDocument.Parse(string.Join("\n", Invoke("search", "jazz", "--json").Lines)).RootElement;
        Assert.Equal((ExitCode.UNREACHABLE, 0), (report.GetProperty("exitCode").GetInt32(), report.GetProperty("stations").GetArrayLength()));
        Assert.StartsWith("Could not reach the directory 127.0.0.1:" + port, report.GetProperty("error").GetString());
    }

    [Fact]
    public void Play_takes_a_directory_station_by_id_and_counts_its_play()
    {
        var id = local.Stations.Stations[0].Id;
        // The counter belongs to the shared fixture and may already be above zero, so the test
        // checks a rise of one and not a fixed number.
        var before = local.Stations.Clicks(id);

        var (exit, lines, _) = Invoke("play", "radio-browser:" + id, "--seconds", "1");

        Assert.Equal(0, exit);
        Assert.Contains("OnAudioStart", lines);
        Assert.StartsWith("Station: RadioStation {Name='Tunewell Jazz Lounge', Url='" + local.Server.Url + "live/s000'", lines[^1]);
        Assert.Equal(before + 1, local.Stations.Clicks(id));
    }

    /// <summary>
    /// The rows cover a well-formed id that the directory lacks, an empty id and a word that is not
    /// shaped like an id. The empty one gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("play", "radio-browser:00000000-0000-0000-0000-000000000000", "play: The directory knows no station 00000000-0000-0000-0000-000000000000; 'tunewell search' shows the ids.")]
    [InlineData("play", "radio-browser:", "play: 'radio-browser:' needs a station id after it; 'tunewell search' shows them.")]
    [InlineData("record", "radio-browser:unknown", "record: The directory knows no station unknown; 'tunewell search' shows the ids.")]
    public void An_unknown_directory_station_is_refused_with_where_to_find_one(string verb, string station, string message)
    {
        // record also needs a target folder; without it the refusal could be about the missing
        // argument instead of the station.
        var (exit, lines, errors) = verb == "play" ? Invoke(verb, station) : Invoke(verb, station, folder);

        Assert.Equal(ExitCode.USAGE, exit);
        Assert.Empty(lines);
        Assert.Equal(message, Verdict(errors));
    }
}
