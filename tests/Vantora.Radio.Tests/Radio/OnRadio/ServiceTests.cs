/*
 * Runs the four radio services against a local test server and checks the whole path of a query:
 * address and token lookup, request, parsing, stored results, log entries and the completion
 * event. The server hands out its queued answers in request order, so each test queues them before
 * it calls QueryAndWait, which steps the runtime until the query has completed. Two rules run
 * through the tests: a query completes whether or not it succeeded, and the token does not reach
 * the log. Most settings come from process-wide environment variables, which single tests replace
 * to provoke a failure.
 */
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.OnRadio;
using Xunit;
using Play = Vantora.Radio.OnRadio.Model.Play;

namespace Vantora.Radio.Tests.OnRadio;

public sealed class ServiceTests : ServiceFixture
{
    [Fact]
    public void Playlist_queries_append_their_stations_in_answer_order()
    {
        var service = Create<PlaylistService>();
        Server.Answer(Answers.PlaylistOfThree);
        Server.Answer(Answers.PlaylistOfOne);

        QueryAndWait(service);
        QueryAndWait(service);

        // Records grows with each query, three songs and then one more, whereas Songs below holds
        // only the latest answer.
        Assert.Equal(["Sorrow", "Time", "Money", "Uprising"], service.Records.Select(r => r.Title));
        // The spaces around the first artist survive, because playlist stations are not trimmed on
        // their way into a record.
        Assert.Equal(["  Pink Floyd ", "Pink Floyd", "Pink Floyd", "Muse"], service.Records.Select(r => r.Artist));
        Assert.Equal(["1001", "1002", "1003", "2001"], service.Records.Select(r => r.StationId));
        Assert.Equal("Uprising", Assert.Single(service.Songs!.Station).Title);
        var target = "/api/playlist.php?q=%20@artist%20Pink%20Floyd%20@title%20Sorrow&intl=1+mp3&partner_token=" + Token;
        Assert.Equal([target, target], Server.Targets);
        // The first query logs four entries in this order: the address without its token, the raw
        // body, the song count and the parsed object.
        Assert.Equal(
            [
                Server.BaseUrl + "/playlist.php?q=%20@artist%20Pink%20Floyd%20@title%20Sorrow&intl=1+mp3&partner_token=",
                Answers.PlaylistOfThree,
                "Songs: 3",
                XmlHelper.DeserializeFromString<Play.Playlist>(Answers.PlaylistOfThree, false)!.ToString()
            ],
            Log.Texts(LogLevel.Info).Take(4));
        // Spelled out as a literal, so the check does not rest on ToString alone, which also
        // produced the expected text above.
        Assert.StartsWith("Playlist {Station='Station {Callsign='WXYZ', Genre='Rock', Band='FM', Artist='  Pink Floyd ', ", Log.Texts(LogLevel.Info)[3]);
        // Two queries with four entries each.
        Assert.Equal(8, Log.Texts(LogLevel.Info).Count);
        Assert.Empty(Log.Texts(LogLevel.Warning));
        AssertTokenNeverLogged();
    }

    [Fact]
    public void Recommendations_become_records_with_trimmed_texts()
    {
        var service = Create<Reco2Service>();
        service.Artist = "Pink Floyd";
        Server.Answer(Answers.SongsOfTwo);

        QueryAndWait(service);

        Assert.Equal(["Wish You Were Here", "Starlight"], service.Records.Select(r => r.Title));
        Assert.Equal(["Pink Floyd", "Muse"], service.Records.Select(r => r.Artist));
        Assert.Equal(["1001", "2001"], service.Records.Select(r => r.StationId));
        // The limit is at its default and left out, which is why '&' directly follows the question
        // mark.
        Assert.Equal("/api/reco2.php?&intl=1&mp3only=1&artist=Pink%20Floyd&partner_token=" + Token, Assert.Single(Server.Targets));
        Assert.Contains("Songs: 2", Log.Texts(LogLevel.Info));
        AssertTokenNeverLogged();
    }

    [Fact]
    public void Top_songs_of_all_genres_ask_for_hit_music()
    {
        // No genre is set. The text for all genres is empty, so the service asks for 'Hit Music'
        // instead of sending an empty search.
        var service = Create<TopsongsService>();
        Server.Answer(Answers.SongsOfTwo);

        QueryAndWait(service);

        Assert.Equal("/api/topsongs.php?q=Hit%20Music&mp3only=1&intl=1&partner_token=" + Token, Assert.Single(Server.Targets));
        Assert.Equal(["Wish You Were Here", "Starlight"], service.Records.Select(r => r.Title));
        // Unlike the other calls, the top songs call does not log the answer body.
        Assert.DoesNotContain(Answers.SongsOfTwo, Log.Texts(LogLevel.Info));
        AssertTokenNeverLogged();
    }

    [Fact]
    public void An_empty_top_songs_answer_warns_and_still_completes()
    {
        var service = Create<TopsongsService>();
        Server.Answer(Answers.NoSongs);

        QueryAndWait(service);

        Assert.Empty(service.Records);
        // An answer without songs still counts as an answer: Songs is an empty result, not null.
        Assert.Empty(service.Songs!.Song);
        Assert.Equal(["No songs found."], Log.Texts(LogLevel.Warning));
        // The count line is skipped altogether, so no 'Songs: 0' appears beside the warning.
        Assert.DoesNotContain(Log.Texts(LogLevel.Info), t => t.StartsWith("Songs: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_station_lookup_keeps_the_answer()
    {
        var service = Create<StationService>();
        service.StationId = " 1001 ";
        Server.Answer(Answers.Station);

        QueryAndWait(service);

        // The id is trimmed for the address, but the answer is stored as sent, so whoever plays
        // this address has to trim it.
        Assert.Equal(" http://127.0.0.1:8000/wxyz ", service.Station!.Url);
        Assert.Equal("WXYZ", service.Station.Callsign);
        Assert.Equal("/api/uberstationurlxml.php?station_id=1001&partner_token=" + Token, Assert.Single(Server.Targets));
        // The exact list: a station lookup logs the address and the body, with no count and no
        // parsed form.
        Assert.Equal([Server.BaseUrl + "/uberstationurlxml.php?station_id=1001&partner_token=", Answers.Station], Log.Texts(LogLevel.Info));
        AssertTokenNeverLogged();
    }

    /// <summary>
    /// The columns are service, body, status, expected warning and start of the expected error; an
    /// empty text in the last two means that no such entry may appear. Failed requests and empty
    /// bodies are warnings, unreadable bodies are errors. '&lt;playlist/&gt;' is well-formed XML
    /// but has the wrong root for the top songs.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Failures => new()
    {
        { nameof(PlaylistService), "", 404, "Could not query the API: HTTP/1.1 404 Not Found", "" },
        { nameof(PlaylistService), "", 200, "Could not query the API: the answer is empty.", "" },
        { nameof(PlaylistService), Answers.Malformed, 200, "", "Could not deserialize the object from a string: " },
        { nameof(Reco2Service), "", 500, "Could not query the API: HTTP/1.1 500 Error", "" },
        { nameof(Reco2Service), "", 200, "Could not query the API: the answer is empty.", "" },
        { nameof(Reco2Service), "<songs><song>", 200, "", "Could not deserialize the object from a string: " },
        { nameof(TopsongsService), "", 404, "Could not query the API: HTTP/1.1 404 Not Found", "" },
        { nameof(TopsongsService), "", 200, "Could not query the API: the answer is empty.", "" },
        { nameof(TopsongsService), "<playlist/>", 200, "", "Could not deserialize the object from a string: " },
        { nameof(StationService), "", 404, "Could not call the API: HTTP/1.1 404 Not Found", "" },
        { nameof(StationService), "", 200, "Could not call the API: the answer is empty.", "" },
        { nameof(StationService), "<stations><url>", 200, "", "Could not deserialize the object from a string: " }
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_query_keeps_the_previous_results_warns_and_still_completes(
        string serviceName, string body, int status, string warning, string errorStart)
    {
        var service = CreateService(serviceName);
        // A successful query comes first, with an answer whose root suits the service, so that
        // there is a result for the failure to leave alone.
        Server.Answer(serviceName == nameof(PlaylistService) ? Answers.PlaylistOfOne : serviceName == nameof(StationService) ? Answers.Station : Answers.SongsOfTwo);
        QueryAndWait(service);
        // ToArray takes a copy, since the live list would equal itself whatever the failure did to
        // it. For a service that is not a BaseRecordService both sides are null, and ResultOf
        // carries the check.
        var records = (service as BaseRecordService)?.Records.ToArray();
        var result = ResultOf(service);
        // Drops the entries of the successful query, so the counts below concern the failed one.
        Log.Clear();
        Server.Answer(body, status);

        QueryAndWait(service);

        Assert.Equal(records, (service as BaseRecordService)?.Records.ToArray());
        // Compares references: the object itself must be kept, not replaced by an equal one.
        Assert.Same(result, ResultOf(service));
        Assert.Equal(warning.Length == 0 ? [] : [warning], Log.Texts(LogLevel.Warning));
        if (errorStart.Length > 0)
        {
            // Only the start is compared, because the rest of the entry is the parser's own
            // message.
            Assert.StartsWith(errorStart, Assert.Single(Log.Texts(LogLevel.Error)));
        }
        else
        {
            Assert.Empty(Log.Texts(LogLevel.Error));
        }

        AssertTokenNeverLogged();
    }

    [Fact]
    public void A_service_that_does_not_answer_is_a_warning_and_the_query_completes()
    {
        var service = Create<StationService>();
        // Set after the service was made, so the address must be read when the query runs. Nothing
        // is expected to listen on this port, so the connection itself fails.
        Environment.SetEnvironmentVariable(OnRadioSettings.URL_KEY, "http://127.0.0.1:1/api");

        QueryAndWait(service);

        Assert.Null(service.Station);
        Assert.StartsWith("Could not call the API: ", Assert.Single(Log.Texts(LogLevel.Warning)));
        AssertTokenNeverLogged();
    }

    [Fact]
    public void A_service_that_accepts_but_never_answers_is_given_up_after_the_web_wait_time()
    {
        var service = Create<Reco2Service>();
        // The server takes the connection and stays silent, so only the service's own time limit
        // can end the query.
        Server.Stall();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // The larger limit lets the service give up before the test does. This test waits in real
        // time.
        QueryAndWait(service, 60);

        // Half a second of leeway below the limit allows for timer differences; the point is that
        // the service neither gives up early nor hangs.
        Assert.InRange(clock.Elapsed.TotalSeconds, Radio.Util.Constants.MAX_WEB_LOAD_WAIT_TIME - 0.5, 60);
        Assert.Equal(["Could not query the API: Request timeout"], Log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Null and blank both count as missing. Plain http to another host is refused with the same
    /// warning as a text that is no address, although the tests themselves use http on the local
    /// machine. In the first four rows the token is present, so the warning can only concern the
    /// address.
    /// </summary>
    public static TheoryData<string?, string?, string> MissingSettings => new()
    {
        { null, Token, OnRadioSettings.MISSING_URL_WARNING },
        { "  ", Token, OnRadioSettings.MISSING_URL_WARNING },
        { "http://onradio.test/api", Token, OnRadioSettings.INSECURE_URL_WARNING },
        { "not an address", Token, OnRadioSettings.INSECURE_URL_WARNING },
        { "https://onradio.test/api", null, OnRadioSettings.MISSING_TOKEN_WARNING },
        { "https://onradio.test/api", " ", OnRadioSettings.MISSING_TOKEN_WARNING }
    };

    [Theory]
    [MemberData(nameof(MissingSettings))]
    public void Without_a_usable_address_or_token_nothing_is_sent_and_the_query_still_completes(string? url, string? token, string warning)
    {
        // A null value removes the variable, so those rows test a setting that does not exist.
        Environment.SetEnvironmentVariable(OnRadioSettings.URL_KEY, url);
        Environment.SetEnvironmentVariable(OnRadioSettings.TOKEN_KEY, token);

        foreach (var service in new BaseService[] { Create<PlaylistService>(), Create<Reco2Service>(), Create<TopsongsService>(), Create<StationService>() })
        {
            // Cleared for each service, so each must give the warning itself, and just once.
            Log.Clear();
            var frames = QueryAndWait(service);

            // Even with nothing to send, completion takes at least one frame instead of arriving
            // inside the call to Query.
            Assert.True(frames >= 1);
            Assert.Equal([warning], Log.Texts(LogLevel.Warning));
        }

        Assert.Empty(Server.Targets);
        AssertTokenNeverLogged();
        // The warnings must name the setting, so that a user knows what to fill in.
        Assert.Contains(OnRadioSettings.TOKEN_KEY, OnRadioSettings.MISSING_TOKEN_WARNING);
        Assert.Contains(OnRadioSettings.URL_KEY, OnRadioSettings.MISSING_URL_WARNING);
    }

    [Fact]
    public void Address_and_token_may_come_from_the_settings_store_and_a_scene_token_comes_first()
    {
        // With both variables removed, the settings store is the only general source left.
        Environment.SetEnvironmentVariable(OnRadioSettings.URL_KEY, null);
        Environment.SetEnvironmentVariable(OnRadioSettings.TOKEN_KEY, null);
        // The added slash must not double up: the expected targets have a single one before the
        // script name.
        VTPlayerPrefs.SetString(OnRadioSettings.URL_KEY, Server.BaseUrl + "/");
        VTPlayerPrefs.SetString(OnRadioSettings.TOKEN_KEY, "1111111111");
        var station = Create<StationService>();
        station.StationId = "1";
        var scene = Create<StationService>();
        scene.StationId = "2";
        // Set on the service itself, this token wins over the stored one, while the other service
        // falls back to the store.
        scene.Token = "2222222222";
        Server.Answer(Answers.Station);
        Server.Answer(Answers.Station);

        QueryAndWait(station);
        QueryAndWait(scene);

        Assert.Equal(
            ["/api/uberstationurlxml.php?station_id=1&partner_token=1111111111", "/api/uberstationurlxml.php?station_id=2&partner_token=2222222222"],
            Server.Targets);
        // Both tokens of this test are searched for by value in entries of all levels.
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("1111111111") || e.Text.Contains("2222222222"));
    }

    [Fact]
    public void A_service_on_an_inactive_object_sends_nothing_and_still_completes()
    {
        var service = Create<TopsongsService>();
        // Deactivated after creation and before the query, so the service has to notice it at the
        // moment of asking. It warns and completes instead of leaving the caller waiting.
        service.gameObject.SetActive(false);

        QueryAndWait(service);

        Assert.Empty(Server.Targets);
        Assert.Equal(["The query is not sent: the object 'TopsongsService' is inactive."], Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Overlapping_queries_each_append_and_complete()
    {
        var service = Create<PlaylistService>();
        Server.Answer(Answers.PlaylistOfOne);
        Server.Answer(Answers.PlaylistOfOne);
        var completions = 0;
        service.OnQueryComplete += () => completions++;

        // The second query starts before any frame has run, so the first cannot have finished.
        // Neither may cancel the other or swallow its completion event.
        service.Query();
        service.Query();
        StepUntil(() => completions == 2);

        // One song from each answer: the same song twice is kept twice, as records are appended
        // without a check for duplicates.
        Assert.Equal(2, service.Records.Count);
    }

    /// <summary>
    /// Theory data carries names rather than types, and this maps them back. Any name without an
    /// arm of its own gives a StationService, so a service added to Failures needs an arm here.
    /// </summary>
    private static BaseService CreateService(string name) => name switch
    {
        nameof(PlaylistService) => Create<PlaylistService>(),
        nameof(Reco2Service) => Create<Reco2Service>(),
        nameof(TopsongsService) => Create<TopsongsService>(),
        _ => Create<StationService>()
    };

    /// <summary>
    /// Fetches the stored answer, whose property differs between services. An unlisted service
    /// gives null before and after the failure, so it too needs an arm for the comparison to mean
    /// anything.
    /// </summary>
    private static object? ResultOf(BaseService service) => service switch
    {
        PlaylistService playlist => playlist.Songs,
        Reco2Service reco => reco.Songs,
        TopsongsService top => top.Songs,
        StationService station => station.Station,
        _ => null
    };
}
