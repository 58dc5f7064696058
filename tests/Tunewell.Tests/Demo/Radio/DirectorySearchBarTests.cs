/*
 * Drives the stations scene's directory search with simulated typing, clicks and pointer moves,
 * against a loopback StationServer that answers from a fixture directory. The constructor starts
 * the server, puts its address in the directory's environment variable and then loads the scene,
 * so the variable is set before the scene can use it. The server's request event records search
 * requests in a shared list, which lets a test check how many were sent. Tests enter their input,
 * call WaitForResults and then read the bar and the grid.
 */
using Tunewell.Demo;
using Tunewell.Station;
using Tunewell.Station.RadioBrowser;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.Radio.Demo;
using Vantora.Radio.Util;
using Xunit;

namespace Tunewell.Tests.Demo;

/// <summary>The stations scene's directory search over the local directory, through the engine's input.</summary>
public sealed class DirectorySearchBarTests : DemoWorld
{
    private readonly StationDirectory directory = StationDirectory.LoadFixture();
    private readonly StationServer server;
    /// <summary>
    /// Search requests in order of arrival, with their query strings. The list is also the lock for
    /// adding to it.
    /// </summary>
    private readonly List<string> searches = [];

    public DirectorySearchBarTests()
    {
        server = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")], Directory = directory });
        server.RequestReceived += request =>
        {
            // Path has no query string and so can be compared, while the recorded Target keeps it.
            // Requests for tags, countries or icons are not counted as searches.
            if (request.Path == "/json/stations/search")
            {
                lock (searches)
                {
                    searches.Add(request.Target);
                }
            }
        };
        Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, server.Url);
        SceneManager.LoadScene(StationsScene.Name);
        Step();
    }

    /// <summary>
    /// The base cleans up while the server is still running. One test has already disposed the
    /// server by then, so disposing it twice has to work. The variable belongs to the whole process
    /// and must not outlive the test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, null);
        server.Dispose();
    }

    private static DirectorySearchBar Bar => GameObject.FindObjectOfType<DirectorySearchBar>()!;

    private static DirectoryGrid Results => GameObject.FindObjectOfType<DirectoryGrid>()!;

    private static GameObject Packed => Results.PackedView!;

    /// <summary>
    /// The click gives the field focus. A step after each letter spreads the typing over several
    /// frames, as a user's would be.
    /// </summary>
    private void TypeKeys(string text)
    {
        Click(Bar.NameField!);
        foreach (var letter in text)
        {
            InputFeed.Text(letter.ToString());
            Step();
        }
    }

    /// <summary>
    /// Waits for both stages: the search itself, and the building of the result cells that follows
    /// from it.
    /// </summary>
    private void WaitForResults() =>
        StepUntil(() => !Bar.isSearching && !Results.isBuilding, "the directory's results");

    [Fact]
    public void Typing_a_name_shows_its_matches_in_place_of_the_packed_list_after_one_search()
    {
        TypeKeys("radio");
        WaitForResults();

        Assert.NotEmpty(Results.shown);
        Assert.All(Results.shown, s => Assert.Contains("radio", s.Name!, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(Results.shown.Count, Results.players.Count());
        Assert.Equal((true, false), (Results.ResultsView!.activeSelf, Packed.activeSelf));
        Assert.Equal(Results.shown.Count + " stations from the directory", Bar.Status!.text);
        // Five letters typed over five frames led to a single request with the whole word, so the
        // bar does not search at each key.
        Assert.Equal(["/json/stations/search?name=radio&order=votes&reverse=true&hidebroken=true&offset=0&limit=60"], searches);
    }

    [Fact]
    public void Emptying_the_search_brings_the_packed_list_back_and_its_players_go()
    {
        TypeKeys("tunewell");
        WaitForResults();
        var player = Results.players.First();

        Press(KeyCode.Backspace);
        // With the press above this makes nine backspaces for eight letters, so the last one meets
        // an already empty field.
        for (var i = 0; i < "tunewell".Length; i++)
        {
            Press(KeyCode.Backspace);
        }

        WaitForResults();

        Assert.Equal((false, true), (Results.ResultsView!.activeSelf, Packed.activeSelf));
        Assert.Empty(Results.shown);
        Assert.Empty(Results.players);
        // The player was taken before the results were cleared. It may compare equal to null, have
        // lost its game object or be inactive; any of these counts as gone.
        Assert.True(player == null || player.gameObject == null || !player.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_pickers_list_the_directory_tags_and_countries_once_the_user_turns_to_them_and_a_pick_narrows_the_grid()
    {
        Assert.Empty(searches);
        // Loading the scene must not contact the directory; the pickers' lists are fetched once
        // the user opens one.
        Assert.Equal(0, server.ConnectionsAccepted);
        Click(Bar.CountryPicker!);
        StepUntil(() => Bar.CountryPicker!.options.Count > 1 && Bar.TagPicker!.options.Count > 1, "the pickers");
        Bar.CountryPicker!.Hide();
        var japan = Bar.CountryPicker!.options.FindIndex(o => o.text == "Japan (JP)");
        // FindIndex gives -1 when Japan is absent, and index 0 is refused too, since a lone first
        // option counts as not yet loaded in the wait above.
        Assert.True(japan > 0, string.Join(", ", Bar.CountryPicker.options.Select(o => o.text)));
        Assert.Contains(Bar.TagPicker!.options, o => o.text.StartsWith("jazz (", StringComparison.Ordinal));

        Bar.CountryPicker.value = japan;
        Step();
        WaitForResults();

        // The expected number follows the query's own rules: stations whose last check failed are
        // left out, and the count is capped at RESULTS.
        Assert.Equal(Math.Min(DirectorySearchBar.RESULTS, directory.Stations.Count(s => s.CountryCode == "JP" && s.LastCheckOk == 1)), Results.shown.Count);
        Assert.All(Results.shown, s => Assert.Equal("JP", s.CountryCode));
    }

    [Fact]
    public void A_directory_cell_plays_counts_its_play_and_shows_its_icon_and_codec()
    {
        TypeKeys("tunewell");
        WaitForResults();
        // Cells of the packed list have the same component, so the name prefix picks out those
        // built from search results.
        var cells = GameObject.FindObjectsOfType<GUIRadioStatic>().Where(c => c.gameObject.name.StartsWith("Directory item", StringComparison.Ordinal)).ToList();
        var jazz = cells.Single(c => c.Player!.Station!.Name == "Tunewell Jazz Lounge");
        var aac = cells.Single(c => c.Player!.Station!.Name == "Tunewell AAC Studio");
        var hls = cells.Single(c => c.Player!.Station!.Name == "Tunewell HLS Live");

        Click(Under<Button>(jazz.gameObject, "Play Button"));
        StepUntil(() => jazz.Player!.isAudioPlaying, "the directory station's audio");
        StepUntil(() => Under<Image>(jazz.gameObject, "Favicon").sprite != null, "the station's icon");

        Assert.Equal(1, directory.Clicks(directory.Stations[0].Id));
        Assert.Equal("AAC", Under<Text>(aac.gameObject, "Format").text);
        // An HLS station is labelled with the codec of its audio, not with the way it is
        // delivered.
        Assert.Equal("AAC", Under<Text>(hls.gameObject, "Format").text);
        Assert.Equal("MP3", Under<Text>(jazz.gameObject, "Format").text);
    }

    [Fact]
    public void A_directory_that_cannot_be_reached_says_why_and_the_packed_list_stays()
    {
        // The variable still holds the address, but nothing listens there any more, so the search
        // fails to connect.
        server.Dispose();

        TypeKeys("jazz");
        WaitForResults();

        Assert.Equal(DirectorySearchBar.FAILED, Bar.Status!.text);
        Assert.StartsWith("Could not reach the directory ", Bar.failure, StringComparison.Ordinal);
        Assert.True(Packed.activeSelf);

        var line = Bar.Status.rectTransform.GetScreenRect();
        // The status line shows a short fixed text; resting the pointer on it brings up the full
        // reason in a tip.
        InputFeed.PointerMoved(line.center);
        Step();
        var tip = Bar.Status.GetComponent<HoverReason>()!.Tip!;
        Assert.Equal(Bar.failure, tip.shown);
        Assert.True(((RectTransform)tip.transform).GetScreenRect().xMax <= Screen.width, "the whole reason shows inside the window");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Every_status_the_search_gives_fits_its_line_inside_the_window(int width, int height)
    {
        Screen.SetSize(width, height);
        Step();
        var status = Bar.Status!;
        var line = status.rectTransform.GetScreenRect();
        Assert.True(line.x >= 0f && line.xMax <= width, "the status line lies inside the window: " + line);
        // The texts are set directly, so the longest ones are measured without having to provoke
        // each outcome.
        foreach (var text in new[] { DirectorySearchBar.FAILED, "No station matches: try fewer letters, another tag or country.", "60 stations from the directory (the first 60)", "Searching\u2026" })
        {
            status.text = text;
            Assert.True(status.drawnLines.Count <= 2 && status.preferredHeight <= status.rectTransform.rect.height + 0.5f, "'" + text + "' fits its line: " + string.Join(" / ", status.drawnLines));
            // An ellipsis at the end of a drawn line means the text was cut off, unless the text
            // ends in one itself, as "Searching…" does.
            Assert.DoesNotContain(status.drawnLines, l => l.EndsWith('\u2026') && !text.EndsWith('\u2026'));
        }
    }
}
