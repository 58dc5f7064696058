/*
 * Runs searches against local servers that refuse, fail, stall or send unusable answers, and
 * checks that the client moves on to the next server or returns a failed result with a readable
 * reason. A test starts its servers through LocalDirectory, lists them in a DirectoryServers,
 * usually with a FixedPick so that the order is known, and builds a client on that list. Search
 * then runs the query, and the test reads isSuccess, Error, Server, Items and Dropped.
 * LocalDirectory owns the servers and clients it hands out and disposes them after the test.
 */
using System.Text;
using Tunewell.Station;
using Vantora.Engine.Platform;
using Vantora.Radio.Provider.RadioBrowser;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Provider.RadioBrowser;

public sealed class DirectoryFailureTests : IDisposable
{
    private static readonly DirectoryQuery Jazz = new() { Name = "Jazz Lounge" };
    private readonly LocalDirectory local = new();

    public void Dispose() => local.Dispose();

    /// <summary>
    /// The outer limit of 30 seconds is far above the client time-outs set here, so a search that
    /// hangs fails its test instead of stalling the run.
    /// </summary>
    private static DirectoryResult<Vantora.Radio.Model.RadioStation> Search(RadioBrowserClient client, DirectoryQuery? query = null) =>
        client.SearchAsync(query ?? Jazz).WaitAsync(TimeSpan.FromSeconds(30)).Result;

    /// <summary>
    /// Both picks must end at the same server, because the refused connection and the 503 each
    /// count as a reason to try the next one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_refusing_or_failing_server_is_passed_over_for_the_next(int firstPick)
    {
        var good = LocalDirectory.Address(local.Server);
        var refusing = LocalDirectory.Refusing();
        var failing = LocalDirectory.Address(local.Failing(503));
        var client = local.ClientOf(DirectoryServers.Listed([refusing, failing, good], new FixedPick(firstPick)));

        var result = Search(client);

        Assert.True(result.isSuccess, result.Error);
        Assert.Equal(good.Authority, result.Server);
        Assert.Equal("Tunewell Jazz Lounge", Assert.Single(result.Items).Name);
    }

    [Fact]
    public void A_server_that_accepts_but_never_answers_is_given_up_after_its_time_out()
    {
        var silent = LocalDirectory.Address(local.Silent());
        var client = local.ClientOf(DirectoryServers.Listed([silent, LocalDirectory.Address(local.Server)], new FixedPick(0)), timeout: TimeSpan.FromSeconds(1));
        // The first client hides the time-out by succeeding with the second server. This one knows
        // the silent server only, so the reason reaches the result.
        var alone = local.ClientOf(DirectoryServers.Listed([silent]), timeout: TimeSpan.FromSeconds(1));

        var result = Search(client);

        Assert.True(result.isSuccess, result.Error);
        Assert.Equal(LocalDirectory.Address(local.Server).Authority, result.Server);
        Assert.StartsWith("The directory " + silent.Authority + " did not answer within 1 s. Check", Search(alone).Error);
    }

    [Fact]
    public void Servers_are_found_through_the_server_list_and_a_dead_one_there_is_passed_over()
    {
        // The list names servers by host and port without a scheme, as Authority gives them. The
        // first one refuses connections, so being listed is not enough to be used.
        var names = "[{\"name\":\"" + LocalDirectory.Refusing().Authority + "\"},{\"name\":\"" + LocalDirectory.Address(local.Server).Authority + "\"}]";
        var list = local.Answering(names);
        // The path is appended without a slash of its own, so the server's Url has to end in one.
        var client = local.ClientOf(DirectoryServers.Discovered(new Uri(list.Url + "json/servers"), new FixedPick(0)));

        var result = Search(client);

        Assert.True(result.isSuccess, result.Error);
        Assert.Equal(LocalDirectory.Address(local.Server).Authority, result.Server);
    }

    [Fact]
    public void When_no_server_answers_the_reason_names_each_and_says_what_to_do()
    {
        var refusing = LocalDirectory.Refusing();
        var failing = local.Failing(500);
        var client = local.ClientOf(DirectoryServers.Listed([refusing, LocalDirectory.Address(failing)], new FixedPick(0)));

        var result = Search(client);

        Assert.False(result.isSuccess);
        Assert.Empty(result.Items);
        // The error gathers one reason for each server tried and closes with the advice, so the
        // checks look for the parts and for the ending.
        Assert.Contains("Could not reach the directory " + refusing.Authority, result.Error);
        Assert.Contains("The directory " + LocalDirectory.Address(failing).Authority + " answered 500", result.Error);
        Assert.EndsWith("set " + Constants.RADIOBROWSER_URL_VARIABLE + " to a directory server that answers.", result.Error);
    }

    /// <summary>
    /// A 404 is an answer to the request itself, unlike a 500 or 503, and another server is not
    /// asked. Pick 0 puts the 404 server first, and the count of 0 connections proves that the
    /// working one was left alone.
    /// </summary>
    [Fact]
    public void A_request_the_server_refuses_is_not_sent_to_every_other_server()
    {
        var notFound = local.Failing(404);
        var client = local.ClientOf(DirectoryServers.Listed([LocalDirectory.Address(notFound), LocalDirectory.Address(local.Server)], new FixedPick(0)));

        Assert.Contains("answered 404", Search(client).Error);
        Assert.Equal(0, local.Server.ConnectionsAccepted);
    }

    /// <summary>
    /// Builds one station as JSON by joining text, without escaping, so arguments must already be
    /// valid inside a JSON string. The name serves as the id too, and extra fields in "more" have
    /// to begin with a comma.
    /// </summary>
    private static string Station(string name, string url = "http://127.0.0.1:1/live", string more = "") =>
        "{\"stationuuid\":\"" + name + "\",\"name\":\"" + name + "\",\"url\":\"" + url + "\"" + more + "}";

    /// <summary>
    /// The truncated body breaks off after {"stationuuid":"b"," and shows that the complete station
    /// before it is not kept. The nested body has balanced brackets, and an array as an entry would
    /// merely be dropped, so it is the depth that makes it fail.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "truncated", "[" + Station("a") + "," + Station("b")[..20] },
        { "an object where the list belongs", "{\"stations\":[" + Station("a") + "]}" },
        { "not JSON at all", "<html><body>Bad gateway</body></html>" },
        { "nested past all reason", new string('[', 5000) + new string(']', 5000) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_answer_that_is_no_list_of_stations_fails_with_its_reason(string what, string body)
    {
        var result = Search(local.ClientOf(DirectoryServers.Listed([LocalDirectory.Address(local.Answering(body))])));

        Assert.False(result.isSuccess, what);
        Assert.Empty(result.Items);
        // The port changes from run to run, so only the host is compared.
        Assert.Contains("The directory 127.0.0.1:", result.Error);
    }

    [Fact]
    public void A_huge_answer_stops_at_the_limit_and_the_next_server_answers()
    {
        // 3000 entries with 900 characters of tags each make more than 2.7 million bytes, well
        // above the limit of 1,048,576.
        var huge = Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat(Station("x", more: ",\"tags\":\"" + new string('a', 900) + "\""), 3000)) + "]");
        var hostile = local.Answering(huge);
        var client = local.ClientOf(DirectoryServers.Listed([LocalDirectory.Address(hostile)]), maxAnswerBytes: 1024 * 1024);

        var result = Search(client);

        Assert.StartsWith("The directory " + LocalDirectory.Address(hostile).Authority + " sent an answer larger than the limit of 1048576 bytes. Check",
            result.Error);
        // An answer over the limit counts as a failure of that server only, so the search goes on
        // to the next.
        var both = local.ClientOf(DirectoryServers.Listed([LocalDirectory.Address(hostile), LocalDirectory.Address(local.Server)], new FixedPick(0)), 1024 * 1024);
        Assert.True(Search(both).isSuccess);
    }

    [Fact]
    public void Ten_thousand_copies_of_one_station_give_it_once()
    {
        var copies = "[" + string.Join(",", Enumerable.Repeat(Station("same"), 10_000)) + "]";

        var result = Search(local.ClientOf(DirectoryServers.Listed([LocalDirectory.Address(local.Answering(copies))])));

        // The copies share id and address. One is kept and the other 9,999 are counted as dropped.
        Assert.Equal(("same", 9_999), (Assert.Single(result.Items).Name, result.Dropped));
    }

    [Fact]
    public void Fields_of_the_wrong_type_count_as_absent_and_entries_that_cannot_play_are_dropped_and_counted()
    {
        // Thirteen entries, of which three can play. Dropped are five without a usable web address
        // (empty, ftp, file, javascript, relative), one whose name is a number, and four that are
        // no objects.
        var answer = "[" + string.Join(",",
            "{\"stationuuid\":7,\"name\":\"Numbers\",\"url\":\"http://127.0.0.1:1/a\",\"bitrate\":\"192\",\"tags\":[\"rock\"],\"codec\":5,\"countrycode\":\"Germany\",\"favicon\":\"javascript:alert(1)\",\"homepage\":{}}",
            "{\"name\":\"Bell\\u0007\\u001b[31mred\",\"url_resolved\":\"https://127.0.0.1:1/b\",\"url\":\"ftp://x\",\"bitrate\":1e99,\"hls\":true}",
            Station("no address", url: ""), Station("ftp", url: "ftp://127.0.0.1/x"), Station("file", url: "file:///etc/passwd"),
            Station("script", url: "javascript:alert(1)"), Station("relative", url: "/live"),
            "{\"name\":12,\"url\":\"http://127.0.0.1:1/c\"}", "null", "42", "\"text\"", "[]",
            Station("tags", more: ",\"tags\":\"Jazz, the best music of all the decades in one place,  ,JAZZ,blues," + string.Join(",", Enumerable.Range(0, 20).Select(i => "t" + i)) + "\"")) + "]";

        var result = Search(local.ClientOf(DirectoryServers.Listed([LocalDirectory.Address(local.Answering(answer))])));

        Assert.True(result.isSuccess, result.Error);
        Assert.Equal(10, result.Dropped);
        Assert.Collection(result.Items,
            numbers =>
            {
                // The bitrate is the exception among the mistyped fields: the text "192" is still
                // read as a number. The numeric id and the tags in an array become null.
                Assert.Equal(("Numbers", 192, null, null), (numbers.Name, numbers.Bitrate, numbers.DirectoryId, numbers.Genres));
                // "Germany" is no country code and a javascript address is no icon, so both become
                // null. A station without a known codec still counts as playable.
                Assert.Equal((null, null, null, true), (numbers.Codec, numbers.CountryCode, numbers.Favicon, numbers.isCodecSupported));
                Assert.Null(numbers.Station);
            },
            bell =>
            {
                // Flagged HLS without a codec: the player finds the format in the segments.
                Assert.Equal(("Bell[31mred", "https://127.0.0.1:1/b", Config.DEFAULT_BITRATE, true), (bell.Name, bell.Url, bell.Bitrate, bell.isCodecSupported));
            },
            tags => Assert.Equal("jazz, blues, t0, t1, t2, t3, t4, t5", tags.Genres));
    }

    /// <summary>
    /// A blank setting counts as not set and gives no warning. The other two are reported, and a
    /// server list still comes back.
    /// </summary>
    [Theory]
    [InlineData("ftp://directory.test", true)]
    [InlineData("not an address", true)]
    [InlineData("  ", false)]
    public void A_setting_that_is_no_web_address_is_reported_and_the_server_list_used(string setting, bool warned)
    {
        // The sink has to exist before FromSetting runs, or the warning would not be caught.
        using var logs = new MemoryLogSink();

        Assert.NotNull(DirectoryServers.FromSetting(setting));

        Assert.Equal(warned, logs.Texts(LogLevel.Warning).Any(t => t.StartsWith("'" + Constants.RADIOBROWSER_URL_VARIABLE + "' is not an http or https address")));
    }

    [Fact]
    public void A_setting_names_the_one_server_every_call_goes_to()
    {
        // The blanks around the address must be trimmed, or it would not be used.
        var client = local.ClientOf(DirectoryServers.FromSetting(" " + local.Server.Url + " "));

        Assert.Equal(LocalDirectory.Address(local.Server).Authority, Search(client).Server);
    }
}
