/*
 * Drives whole demo scenes and checks what a user would see and hear. A test loads a scene, runs
 * the engine with StepFor or StepUntil until the needed state is reached, sends clicks, typing or
 * keys, and then reads texts, colours, rectangles, files or recorded sound. Further stations come
 * from LocalServer or from a list put into DemoCatalogue.listOverride. That list, the window size,
 * the reachability and the data root are global settings, and the tests set them before loading
 * the scene that is to use them.
 */
using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Tool;
using Vantora.Radio.Util;
using Vantora.UI;
using Vantora.UI.Util;
using Xunit;

namespace Tunewell.Tests.Demo;

/// <summary>The demo scenes without a window, driven through the engine's input while the built-in station plays.</summary>
public sealed class DemoSceneTests : DemoWorld
{
    [Theory]
    [InlineData(StationsScene.Name)]
    [InlineData(RadioScene.Name)]
    [InlineData(CatalogueScene.Name)]
    [InlineData(OwnScene.Name)]
    [InlineData(RecorderScene.Name)]
    [InlineData(TestAllScene.Name)]
    public void EachSceneOpensInTheFrameWithoutAnError(string scene)
    {
        SceneManager.LoadScene(scene);
        // Half a second of frames brings out errors raised while the scene runs, not just those
        // raised while it loads.
        StepFor(0.5);

        Assert.Equal(scene, Find<Text>("Scene Name").text);
        Assert.NotNull(GameObject.FindObjectOfType<FPSDisplay>());
        Assert.NotNull(GameObject.Find(AudioWindows.SourcesWindowName));
        Assert.NotNull(GameObject.Find(AudioWindows.FiltersWindowName));
        Assert.Empty(Logged.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(StationsScene.Name, 800, 600)]
    [InlineData(StationsScene.Name, 1280, 500)]
    [InlineData(RadioScene.Name, 800, 600)]
    [InlineData(RadioScene.Name, 1280, 500)]
    [InlineData(CatalogueScene.Name, 800, 600)]
    [InlineData(OwnScene.Name, 800, 600)]
    [InlineData(OwnScene.Name, 1280, 500)]
    [InlineData(RecorderScene.Name, 800, 600)]
    [InlineData(RecorderScene.Name, 1280, 500)]
    [InlineData(TestAllScene.Name, 1024, 600)]
    public void AtASmallWindowEveryControlIsOnScreenClearOfTheBarsAndOfEachOther(string scene, int width, int height)
    {
        Screen.SetSize(width, height);
        SceneManager.LoadScene(scene);
        StepFor(0.5);
        // The grid fills and sorts its cells over several frames, so the rectangles are measured
        // only once it has come to rest. Scenes without a grid skip the wait.
        if (GameObject.FindObjectOfType<GUIRadioplayer>() is { } grid)
        {
            StepUntil(() => grid.shown.Count > 0 && !grid.isSorting, "the grid");
        }

        Rect Of(Component c) => ((RectTransform)c.transform).GetScreenRect();
        // The search starts at the parent, so an object does not count as under itself. Ancestors
        // are matched by name alone, so renaming "Station List" or a bar in a scene changes which
        // controls are checked.
        bool Under(Component c, string name)
        {
            for (var t = c.transform.parent; t != null; t = t.parent)
            {
                if (t.name == name)
                {
                    return true;
                }
            }

            return false;
        }

        // Cells in the scrolled list may lie beyond its viewport, which clips them.
        var controls = GameObject.FindObjectsOfType<Selectable>().Where(c => c.gameObject.activeInHierarchy && !Under(c, "Station List")).ToList();
        var top = Of(Find<Image>("Top Bar"));
        var bottom = Of(Find<Image>("Bottom Bar"));
        foreach (var control in controls)
        {
            var rect = Of(control);
            // Half a pixel of slack allows for rounding in the layout: in a window 800 wide, a
            // right edge at 800.4 passes and one at 801 fails.
            Assert.True(rect.x >= -0.5f && rect.y >= -0.5f && rect.xMax <= width + 0.5f && rect.yMax <= height + 0.5f, control.name + " lies off-screen: " + rect);
            // The audio windows' buttons are drawn over the bottom bar's right corner, where they belong.
            if (!Under(control, "Top Bar") && !Under(control, "Bottom Bar") && control.name is not ("Audio Filters Button" or "Audio Sources Button"))
            {
                Assert.False(rect.Overlaps(top) || rect.Overlaps(bottom), control.name + " lies under a bar: " + rect);
            }

            // A control that sits inside another overlaps it by design, so such pairs are left out
            // in both directions.
            foreach (var other in controls.Where(o => o != control && !Under(o, control.name) && !Under(control, o.name)))
            {
                Assert.False(rect.Overlaps(Of(other)), control.name + " overlaps " + other.name + ": " + rect + " / " + Of(other));
            }
        }

        // Texts are checked only against the window's edges, because a label normally lies on top
        // of the control or bar it belongs to.
        foreach (var label in GameObject.FindObjectsOfType<Text>().Where(t => t.gameObject.activeInHierarchy && !Under(t, "Station List")))
        {
            var rect = Of(label);
            Assert.True(rect.x >= -0.5f && rect.y >= -0.5f && rect.xMax <= width + 0.5f && rect.yMax <= height + 0.5f, "the text " + label.name + " lies off-screen: " + rect);
        }
    }

    [Theory]
    [InlineData(RadioScene.Name, 800, 600)]
    [InlineData(RadioScene.Name, 1280, 500)]
    [InlineData(RadioScene.Name, 1920, 1080)]
    [InlineData(CatalogueScene.Name, 800, 600)]
    [InlineData(CatalogueScene.Name, 1280, 800)]
    [InlineData(OwnScene.Name, 800, 600)]
    [InlineData(OwnScene.Name, 1280, 800)]
    [InlineData(OwnScene.Name, 1280, 720)]
    [InlineData(OwnScene.Name, 1280, 500)]
    [InlineData(OwnScene.Name, 1920, 1080)]
    public void AtFullHeightTheSpectrumStaysInTheWindowClearOfEveryPanel(string scene, int width, int height)
    {
        Screen.SetSize(width, height);
        SceneManager.LoadScene(scene);
        StepFor(0.3);

        // Playing music moves the bars up and down, so they are measured at full scale, where a
        // clash with a panel would show. The helper takes Step so that it can run frames itself.
        var bars = SpectrumOnScreen.AtFullScale(Step);

        var area = ((RectTransform)GameObject.Find(SceneSpectrum.AreaName)!.transform).GetScreenRect();
        // Bars that are missing or tiny would pass the checks below without proving anything, so
        // they must first fill their area. In an area of 400 by 200 they need at least 380 by 180.
        Assert.True(bars.width >= area.width * 0.95f && bars.height >= area.height * 0.9f, "the bars fill their area " + area + ": " + bars);
        Assert.True(bars.x >= 0f && bars.y >= 0f && bars.xMax <= width && bars.yMax <= height, "the bars lie inside the window: " + bars);
        var body = GameObject.Find("Body")!.transform;
        // The panels are the images directly under Body, plus the two bars wherever they hang.
        // Images deeper down lie within those panels and are not tested one by one.
        var panels = GameObject.FindObjectsOfType<Image>().Where(i => i.transform.parent == body || i.name is "Top Bar" or "Bottom Bar").ToList();
        // With no panel found, the loop below would pass without checking anything. A known panel
        // has to be in the list, so a renamed or moved Body shows up here.
        Assert.Contains(panels, p => p.name == "Song History" || p.name == "Filters");
        foreach (var panel in panels)
        {
            Assert.False(bars.Overlaps(panel.rectTransform.GetScreenRect()), "the bars " + bars + " run into " + panel.name + " " + panel.rectTransform.GetScreenRect());
        }
    }

    [Theory]
    [InlineData(ShowcaseScene.Name, 800, 600)]
    [InlineData(ShowcaseScene.Name, 1280, 500)]
    [InlineData(ShowcaseScene.Name, 1920, 1080)]
    [InlineData(ScriptingScene.Name, 800, 600)]
    [InlineData(ScriptingScene.Name, 1280, 500)]
    public void AFramelessSceneLiesWhollyInTheWindowAndItsSpectrumClearOfItsPanels(string scene, int width, int height)
    {
        Screen.SetSize(width, height);
        SceneManager.LoadScene(scene);
        StepFor(0.3);

        // Rows of a scrolled list may lie beyond its viewport, which clips them.
        bool InList(Component c)
        {
            // This walk looks for a ScrollRect instead of a name, so any scrolled list is left
            // out, whatever it is called.
            for (var t = c.transform.parent; t != null; t = t.parent)
            {
                if (t.GetComponent<ScrollRect>() != null)
                {
                    return true;
                }
            }

            return false;
        }

        // Each active graphic outside a list is checked here, texts and plain images included, not
        // only the controls.
        foreach (var graphic in GameObject.FindObjectsOfType<Graphic>().Where(g => g.gameObject.activeInHierarchy && !InList(g)))
        {
            var rect = graphic.rectTransform.GetScreenRect();
            Assert.True(rect.x >= -0.5f && rect.y >= -0.5f && rect.xMax <= width + 0.5f && rect.yMax <= height + 0.5f, graphic.name + " lies off-screen: " + rect);
        }

        // A scene without a visualizer has passed once its graphics are inside the window. In the
        // others the bars at full scale must also keep clear of each image that hangs directly on
        // the canvas.
        if (GameObject.FindObjectOfType<Vantora.Common.Util.SpectrumVisualizer>() != null)
        {
            var bars = SpectrumOnScreen.AtFullScale(Step);
            Assert.True(bars.x >= 0f && bars.y >= 0f && bars.xMax <= width && bars.yMax <= height, "the bars lie inside the window: " + bars);
            var canvas = GameObject.FindObjectOfType<Canvas>()!.transform;
            foreach (var panel in GameObject.FindObjectsOfType<Image>().Where(i => i.transform.parent == canvas))
            {
                Assert.False(bars.Overlaps(panel.rectTransform.GetScreenRect()), "the bars " + bars + " run into " + panel.name + " " + panel.rectTransform.GetScreenRect());
            }
        }
    }

    [Fact]
    public void AClickOnTheBuiltInStationPlaysItAndShowsItsSong()
    {
        SceneManager.LoadScene(StationsScene.Name);
        var cell = BuiltInCell();
        // No list was set, so the catalogue holds the built-in station alone. The first figure
        // counts the stations shown, the second all of them.
        Assert.Equal("Stations: 1 / 1", Find<Text>("Station Counter").text);

        Click(Under<Button>(cell.gameObject, "Play Button"));
        StepUntil(() => cell.Player!.isAudioPlaying, "the built-in station's audio");
        // The title gets a wait of its own, since audio that plays does not mean that the title
        // has reached the cell.
        StepUntil(() => cell.SongTitle!.text.Length > 0, "the song title");

        Assert.Contains(" - ", cell.SongTitle!.text, StringComparison.Ordinal);
        Assert.Equal(DemoLook.PlayingTint, cell.MainImage!.color);
        Assert.False(Under<Button>(cell.gameObject, "Play Button").gameObject.activeSelf);

        // The click goes to a quarter of the handle's track, halfway up. The track is measured,
        // not the whole slider, so that the fraction clicked matches the volume expected.
        ClickAt(Under<Slider>(cell.gameObject, "Volume Slider").transform.Find("Handle Slide Area")!.GetComponent<RectTransform>()!, 0.25f, 0.5f);
        Assert.Equal(0.25f, cell.Player!.Source!.volume, 1);

        Click(Under<Button>(cell.gameObject, "Stop Button"));
        // Stopping takes some frames too: isPlayback has to turn false before the cell's text is
        // read.
        StepUntil(() => !cell.Player!.isPlayback, "the stop");
        Assert.Equal("stopped", cell.Elapsed!.text);
    }

    [Fact]
    public void SortAndFilterControlsReachTheGrid()
    {
        SceneManager.LoadScene(StationsScene.Name);
        // Called for its waits alone: the cells must exist and be sorted before the order is
        // changed.
        BuiltInCell();
        var grid = GameObject.FindObjectOfType<GUIRadioplayer>()!;

        Click(Find<Button>("Order By Rating"));
        StepUntil(() => !grid.isSorting, "the layout");
        Assert.Equal((GUIRadioplayer.SortBy.Rating, true), grid.order);

        Type(Find<InputField>("Name Filter"), "nothing like it");
        // The filter lowers the first figure to 0 while the total stays at 1. The counter is
        // polled because it need not change in the frame in which the text was typed.
        StepUntil(() => Find<Text>("Station Counter").text == "Stations: 0 / 1", "the filtered counter");
    }

    [Fact]
    public void TheRadioSceneShowsTheSongAndItsControlsDriveTheCataloguePlayer()
    {
        SceneManager.LoadScene(RadioScene.Name);
        var catalogue = GameObject.FindObjectOfType<SimplePlayer>()!;
        // Nothing is clicked before this: the scene starts its first station by itself.
        StepUntil(() => catalogue.isAudioPlaying, "the built-in station");
        StepUntil(() => Find<Text>("Record Title").text.Length > 0, "the song title");

        Assert.Equal(BuiltInStation.Name, catalogue.CurrentStation!.Name);
        StepUntil(() => Find<Text>("State Text").text == "\u25B6 Playing", "the playing state");
        Assert.False(GameObject.FindObjectOfType<GUIPlayRadio>()!.PlayButton!.activeSelf);

        Click(Find<Button>("Stop Button"));
        StepUntil(() => !catalogue.isPlayback, "the stop");
        StepUntil(() => Find<Text>("Elapsed Time").text == "stopped", "the stopped state");
        // Stopping also clears the song title, so the scene does not go on naming a song that no
        // longer plays.
        Assert.Equal(string.Empty, Find<Text>("Record Title").text);

        StepFor(0.6);
        Press(KeyCode.F3);
        StepUntil(() => catalogue.isAudioPlaying, "the station again after F3");
    }

    [Fact]
    public void OfflineTheBuiltInStationStillPlaysAndAnInternetStationFailsAtOnceWithItsMessage()
    {
        // The override adds to the built-in station, which stays first in the catalogue. That is
        // why it plays on opening and why a single Next leads to "Far Away".
        DemoCatalogue.listOverride = "Far Away;http://radio.test/stream;Stream;MP3\n";
        Application.reachabilityOverride = NetworkReachability.NotReachable;
        SceneManager.LoadScene(CatalogueScene.Name);
        var catalogue = GameObject.FindObjectOfType<SimplePlayer>()!;
        StepUntil(() => catalogue.isAudioPlaying, "the built-in station while offline");
        Assert.True(GameObject.FindObjectOfType<GUIMain>()!.InternetNotAvailable!.activeSelf);

        StepFor(0.6);
        Click(Find<Button>("Next Button"));
        // The limit of 5 is part of the test: offline, the refusal has to come quickly and not
        // after a long attempt to connect.
        StepUntil(() => Find<Text>("Error Text").text.Length > 0, "the refusal", 5);

        Assert.Equal("No internet connection available! Can't play (stream) any stations! " + FailureReason.OfflineAdvice, Find<Text>("Error Text").text);
    }

    [Fact]
    public void TheRadioSceneShowsWhyAStationFailedAndItsName()
    {
        // This server answers with status 404. Its address goes into the list, so the failure
        // comes from a real reply and not from a missing connection.
        var refused = LocalServer(errorStatus: 404);
        DemoCatalogue.listOverride = "Refusing Local;" + refused.Url + ";Stream;MP3\n";
        SceneManager.LoadScene(RadioScene.Name);
        var catalogue = GameObject.FindObjectOfType<SimplePlayer>()!;
        StepUntil(() => catalogue.isAudioPlaying, "the built-in station");

        StepFor(0.6);
        Click(Find<Button>("Next Button"));
        StepUntil(() => Find<Text>("Error Text").text.Length > 0, "the error text");

        Assert.Equal("The station answered 404 (NotFound). Please check the address.", Find<Text>("Error Text").text);
        // The name and the short state are waited for separately, because they need not change in
        // the same frame as the error text.
        StepUntil(() => Find<Text>("Station Name").text == "Refusing Local", "the failed station's name");
        StepUntil(() => Find<Text>("State Text").text == "Refused (404)", "the short reason in the state");
        // "RadioStation {" is how a station prints itself as a whole. No text on the screen may
        // contain it, whichever label took the message.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Text>(), t => t.text.Contains("RadioStation {", StringComparison.Ordinal));
    }

    [Fact]
    public void OfflineAnInternetStationsCellSaysOfflineAndItsHoverGivesTheReason()
    {
        DemoCatalogue.listOverride = "Far Away;http://radio.test/stream;Stream;MP3\n";
        Application.reachabilityOverride = NetworkReachability.NotReachable;
        SceneManager.LoadScene(StationsScene.Name);
        BuiltInCell();
        var grid = GameObject.FindObjectOfType<GUIRadioplayer>()!;
        Assert.Equal(BuiltInStation.Name, grid.shown[0].Station!.Name);
        // A cell may have no player or station, so both steps are null-tolerant and such a cell
        // simply does not match.
        var far = GameObject.FindObjectsOfType<GUIRadioStatic>().First(c => c.Player?.Station?.Name == "Far Away");
        Assert.False(Under<Text>(far.gameObject, "Built-in Badge").gameObject.activeInHierarchy);
        Assert.True(Under<Text>(BuiltInCell().gameObject, "Built-in Badge").gameObject.activeInHierarchy);

        Click(Under<Button>(far.gameObject, "Play Button"));
        var state = Under<Text>(far.gameObject, "State Text");
        StepUntil(() => state.text == "Offline", "the offline state in the cell", 5);

        // The hover needs a real pointer position, so the pointer is put at the centre of the
        // state text and one Step lets the cell notice it.
        var pointer = ((RectTransform)state.transform).GetScreenRect().center;
        InputFeed.PointerMoved(pointer);
        Step();
        var tip = far.GetComponent<HoverReason>()!.Tip!;
        Assert.Equal("No internet connection available! Can't play (stream) any stations! " + FailureReason.OfflineAdvice, tip.shown);
        AssertTipBesidePointer(tip, pointer);
        // Near the window's corner the pointer is off the state text, and the tip must empty
        // itself again.
        InputFeed.PointerMoved(new System.Numerics.Vector2(2f, 2f));
        Step();
        Assert.Equal(string.Empty, tip.shown);
    }

    /// <summary>The tip is a small panel next to the pointer, inside the window, its text on it.</summary>
    private static void AssertTipBesidePointer(ReasonTip tip, System.Numerics.Vector2 pointer)
    {
        var box = ((RectTransform)tip.transform).GetScreenRect();
        var text = tip.Label!.rectTransform.GetScreenRect();
        // The check runs from 0 to the window's size without slack, so a tip next to the pointer
        // must be moved or flipped where it would cross an edge.
        Assert.True(box.x >= 0f && box.y >= 0f && box.xMax <= Screen.width && box.yMax <= Screen.height, "the tip lies inside the window: " + box);
        Assert.True(box.width <= 400f && box.height <= 200f, "the tip is no bigger than its text: " + box);
        // The tip's centre must be less than one tip width and one tip height from the pointer.
        // For a tip of 200 by 60 and a pointer at 300, 200, the centre may lie between 100 and 500
        // across and between 140 and 260 up.
        Assert.True(Math.Abs(box.center.X - pointer.X) < box.width && Math.Abs(box.center.Y - pointer.Y) < box.height, "the tip is by the pointer " + pointer + ": " + box);
        Assert.True(text.x >= box.x && text.xMax <= box.xMax && text.y >= box.y && text.yMax <= box.yMax, "the tip's text " + text + " lies on it " + box);
        // The preferred height is what the text needs at its width. If that is more than the label
        // has, the last lines would be cut off, though the label itself lies on the tip.
        Assert.True(tip.Label.preferredHeight <= text.height + 0.5f, "the whole text fits the tip");
    }

    [Fact]
    public void TheCatalogueSceneStepsToTheNextStationAndCountsWhatPassesItsFilter()
    {
        var second = LocalServer();
        DemoCatalogue.listOverride = "Second Local;" + second.Url + ";Stream;MP3;;test;128;3\n";
        SceneManager.LoadScene(CatalogueScene.Name);
        var catalogue = GameObject.FindObjectOfType<SimplePlayer>()!;
        StepUntil(() => catalogue.isAudioPlaying, "the first station");
        // The two stations are the built-in one and the one from the override.
        StepUntil(() => Find<Text>("Stations Number").text == "2 / 2", "the station count");
        Assert.Equal(BuiltInStation.Name, catalogue.CurrentStation!.Name);
        Assert.False(Find<Button>("Play Button").interactable);

        StepFor(0.6);
        Click(Find<Button>("Next Button"));
        // The first station is already playing, so isAudioPlaying alone could be true at once. The
        // address shows that the player has really moved on.
        StepUntil(() => catalogue.isAudioPlaying && catalogue.CurrentStation!.Url == second.Url, "the next station");

        Type(Find<InputField>("Genre Filter"), "no such genre");
        StepUntil(() => Find<Text>("Stations Number").text == "0 / 2", "the filtered count");

        // The catalogue has no station left to go to; what plays goes on and keeps its name.
        StepFor(0.5);
        Assert.True(catalogue.isAudioPlaying);
        // This is the name that the local server sends with its stream. It has replaced "Second
        // Local" from the list, and filtering must not bring the old one back.
        Assert.Equal("Tunewell Station", Find<Text>("Station Name").text);
        // Both directions are tried, because each has to look for a station that passes the
        // filter. Finding none, each reports it and leaves the running station alone.
        foreach (var step in new[] { "Next Button", "Previous Button" })
        {
            Click(Find<Button>(step));
            StepFor(0.5);
            Assert.Equal(GUIPlayStation.NOTHING_PASSES, Find<Text>("Error Text").text);
            Assert.True(catalogue.isAudioPlaying, "the station plays on after " + step);
        }

        Click(Find<Button>("Stop Button"));
        StepUntil(() => !catalogue.isPlayback, "the stop");
        // Play is held to the filter as well: with nothing passing, it gives the same message even
        // though a station was playing a moment ago.
        Click(Find<Button>("Play Button"));
        StepFor(0.5);
        Assert.Equal(GUIPlayStation.NOTHING_PASSES, Find<Text>("Error Text").text);
    }

    [Fact]
    public void TheOwnSceneShowsTheErrorOfAnAddressThatDoesNotPlay()
    {
        SceneManager.LoadScene(OwnScene.Name);
        var view = GameObject.FindObjectOfType<GUIPlayOwnRadio>()!;
        StepUntil(() => view.Player!.isAudioPlaying, "the built-in station");
        StepUntil(() => Find<Text>("Name Value").text == BuiltInStation.Name, "the station's name");
        Assert.Equal("128kbit/s", Find<Text>("Bitrate Value").text);

        Click(Find<Button>("Stop Button"));
        StepUntil(() => !view.Player!.isPlayback, "the stop");
        var refused = LocalServer(errorStatus: 404);
        var field = Find<InputField>("Url Field");
        // The field is emptied first, so that the typed address is not mixed with one already in
        // it.
        field.text = string.Empty;
        Type(field, refused.Url);
        Click(Find<Button>("Play Button"));
        StepUntil(() => Find<Text>("Error Text").text.Length > 0, "the error text");

        // This ties the error text to the typed address: a failure left over from another station
        // would show here.
        Assert.Equal(refused.Url, view.Player!.Station!.Url);
        Assert.Equal("The station answered 404 (NotFound). Please check the address.", Find<Text>("Error Text").text);
        // The failure is the typed station's, not the built-in one's that played before.
        Assert.Equal(new Uri(refused.Url).Authority, Find<Text>("Station Name").text);
        // The station's printed form is allowed in the error log, where the next line even asks
        // for it, but not on the screen. No warning that begins with "Error occured" may go with
        // it.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Text>(), t => t.text.Contains("RadioStation {", StringComparison.Ordinal));
        Assert.Contains(Logged.Texts(LogLevel.Error), t => t.Contains("RadioStation {", StringComparison.Ordinal));
        Assert.DoesNotContain(Logged.Texts(LogLevel.Warning), t => t.StartsWith("Error occured", StringComparison.Ordinal));
    }

    [Fact]
    public void ReturnInTheOwnAddressPlaysItAndTheSongsHeardAreListed()
    {
        var second = LocalServer("song-b.mp3");
        SceneManager.LoadScene(OwnScene.Name);
        var view = GameObject.FindObjectOfType<GUIPlayOwnRadio>()!;
        StepUntil(() => view.Player!.isAudioPlaying, "the built-in station");
        var history = GameObject.FindObjectOfType<SongHistory>()!;
        // The built-in station's song has to be listed before the next station is typed. Otherwise
        // the count of 2 below would not show that both were heard.
        StepUntil(() => history.entries.Count == 1, "the first song in the history");

        var field = Find<InputField>("Url Field");
        field.text = string.Empty;
        Type(field, second.Url);
        // No button is clicked here: typing ended by Return starts the station. The address is
        // compared because the built-in station was still playing when the typing began.
        StepUntil(() => view.Player!.isAudioPlaying && view.Player.Station!.Url == second.Url, "the typed station after Return");
        StepUntil(() => history.entries.Count == 2, "the second station's song in the history");

        // An entry is the time, two spaces and the song, as in "14:05  Test Band".
        Assert.Matches(@"^\d\d:\d\d  \S", history.entries[1]);
        // New entries go to the end of the list, but the text begins with the newest, so entry 1
        // must be its start.
        Assert.StartsWith(history.entries[1], Find<Text>("Song History Lines").text, StringComparison.Ordinal);

        // The first station's end arrives after the second one started: the view still shows it playing.
        StepFor(0.5);
        Assert.True(view.Player!.isAudioPlaying);
        // The buttons, the colour and the title are checked along with the player, because a late
        // end of the first station could reset the view while the second one plays on.
        Assert.False(view.PlayButton!.interactable, "Play is off while the typed station plays");
        Assert.True(view.StopButton!.interactable, "Stop is on while the typed station plays");
        Assert.Equal(DemoLook.Playing, Find<Text>("State Text").color);
        Assert.NotEqual(string.Empty, view.RecordTitle!.text);
        StepUntil(() => Find<Text>("Station Name").text == "Tunewell Station", "the name the typed station sends");
        Assert.Equal("Tunewell Station", Find<Text>("Name Value").text);
    }

    [Fact]
    public void WhileAStationBuffersAgainTheStateAndTheTimeShowTheSameProgress()
    {
        // Sent at 80 % of its bitrate after a small burst, the station runs dry and buffers again and again.
        var slow = LocalServer(speed: 0.8, burstBytes: 16 * 1024);
        SceneManager.LoadScene(OwnScene.Name);
        var view = GameObject.FindObjectOfType<GUIPlayOwnRadio>()!;
        StepUntil(() => view.Player!.isAudioPlaying, "the built-in station");
        var field = Find<InputField>("Url Field");
        field.text = string.Empty;
        Type(field, slow.Url);
        // The slow station needs time to fill its buffer, so the limit is raised to 30.
        StepUntil(() => view.Player!.isAudioPlaying && view.Player.Station!.Url == slow.Url, "the slow station's audio", 30);

        var state = Find<Text>("State Text");
        var elapsed = Find<Text>("Elapsed Time");

        // Part-way through a refill (not at its end, where every text says 100 %), both give one figure.
        bool SameFigureMidway()
        {
            // Both texts have to be in their buffering form in the same frame. While either shows
            // something else, the wait goes on.
            if (!state.text.StartsWith("Buffering ", StringComparison.Ordinal) || !elapsed.text.StartsWith(Constants.TEXT_BUFFER, StringComparison.Ordinal))
            {
                return false;
            }

            // The prefix is cut off and the rest compared, so "Buffering 45%" gives "45%", which
            // must equal the figure in the time text. Only then is it parsed, and 45 is below 90.
            // Rewording the state text in the scene makes this wait run out.
            var shown = state.text["Buffering ".Length..];
            return shown == elapsed.text[Constants.TEXT_BUFFER.Length..] && int.Parse(shown.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture) < 90;
        }

        StepUntil(SameFigureMidway, "one buffering figure in the state and the time", 40);
    }

    /// <summary>
    /// Each row breaks another rule: no scheme, a scheme that is not for the web, a local file, and
    /// a web scheme with no host after it.
    /// </summary>
    [Theory]
    [InlineData("radio.example/stream")]
    [InlineData("ftp://radio.example/stream")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://")]
    public void AnAddressThatIsNoWebAddressIsRefusedInTheFieldBeforeAnyConnection(string address)
    {
        SceneManager.LoadScene(OwnScene.Name);
        var view = GameObject.FindObjectOfType<GUIPlayOwnRadio>()!;
        StepUntil(() => view.Player!.isAudioPlaying, "the built-in station");
        // The built-in station is stopped first, so that isPlayback being false at the end shows
        // that the typed address started nothing.
        Click(Find<Button>("Stop Button"));
        StepUntil(() => !view.Player!.isPlayback, "the stop");

        var field = Find<InputField>("Url Field");
        field.text = string.Empty;
        Type(field, address);
        // The pause gives a wrongly accepted address the time to start playback or to raise an
        // error before both are ruled out.
        StepFor(0.3);

        // The refusal appears next to the field. The error text stays empty, as it is for failures
        // of the player, which was never asked to play this address.
        Assert.Equal(GUIPlayOwnRadio.NOT_AN_ADDRESS, Find<Text>("Url Problem").text);
        Assert.False(view.Player!.isPlayback);
        Assert.Equal(string.Empty, Find<Text>("Error Text").text);

        field.text = string.Empty;
        // The built-in station's own address must get through the same check, and accepting it
        // clears the earlier complaint.
        Type(field, BuiltInStation.url);
        StepUntil(() => view.Player!.isAudioPlaying, "the built-in station again");
        Assert.Equal(string.Empty, Find<Text>("Url Problem").text);
    }

    [Fact]
    public void AStarredStationIsKeptInTheUsersOwnListAcrossARestartAndShowsInTheRadioScene()
    {
        // The list of favourites is written to disk, so the test works in a data root of its own.
        UseOwnDataRoot();
        SceneManager.LoadScene(StationsScene.Name);
        var cell = BuiltInCell();
        var star = Under<Button>(cell.gameObject, "Favourite Star");
        StepFor(0.2);
        Assert.Equal(FavouriteStar.Off, star.GetComponentInChildren<Text>()!.text);

        Click(star);
        Step();
        Assert.Equal(FavouriteStar.On, star.GetComponentInChildren<Text>()!.text);
        var file = GameObject.FindObjectOfType<FavouriteStations>()!.path!;
        // A starred station is kept as a line of text that has its name before the first
        // semicolon.
        Assert.Contains(BuiltInStation.Name + ";", File.ReadAllText(file), StringComparison.Ordinal);

        // A new run: the scene is built afresh from the file.
        Runtime.Reset();
        // After the reset, audio must be started and the scenes registered again before one can be
        // loaded. The cell and the star from the first run are not used any more; only the file's
        // path is.
        AudioSystem.Start(preferDevice: false);
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(RadioScene.Name);
        var radioStar = Find<Button>("Favourite Star");
        StepUntil(() => radioStar.GetComponentInChildren<Text>()!.text == FavouriteStar.On, "the star of the built-in station in the radio scene");

        Click(radioStar);
        Step();
        // Taking away the last star removes the file instead of leaving an empty list.
        Assert.False(File.Exists(file), "no star left, no file");
        Assert.DoesNotContain(Logged.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheRecorderWritesOneFilePerSongIntoTheFolderItShows()
    {
        var root = UseOwnDataRoot();
        SceneManager.LoadScene(RecorderScene.Name);
        var saver = GameObject.FindObjectOfType<StreamSaver>()!;
        var players = GameObject.FindObjectsOfType<RadioPlayer>();
        // Both decks must be playing before the toggle, or the recorder could meet a station
        // without audio.
        StepUntil(() => players.All(p => p.isAudioPlaying), "both stations");

        Click(Find<Toggle>("Record Toggle"));
        Assert.True(saver.enabled);
        var status = Find<Text>("Record Status");

        // Most of a song may lie before the recording starts: the wait counts up.
        Step();
        Assert.Equal("Waiting for the next song\u2026  0:00", status.text);
        // Slightly more than a second passes, so the counter has surely moved from 0:00 to 0:01
        // and not yet to 0:02.
        StepFor(1.1);
        Assert.Equal("Waiting for the next song\u2026  0:01", status.text);
        // This returns the built-in station that is already running, so the test can change its
        // song title when it likes.
        var station = BuiltInStation.EnsureStarted();
        // A recording begins at a change of title, not when the toggle is clicked. This title
        // starts the first song, and the next one ends it, which is what gets its file written.
        station.SetTitle("Test Band - First Take");
        StepUntil(() => saver.isRecording, "the recording of the next song", 30);
        Step();
        // The text is cut before the last digit, so any time from 0:00 to 0:09 passes.
        Assert.StartsWith("\u25CF Recording  0:0", status.text, StringComparison.Ordinal);
        station.SetTitle("Test Band - Second Take");
        var panel = GameObject.FindObjectOfType<RecorderPanel>()!;
        StepUntil(() => panel.writtenFiles.Any(), "the first file", 30);

        var file = panel.writtenFiles.First();
        Assert.True(File.Exists(file));
        // The folder on the screen must be the one in use. The next check keeps it inside the
        // test's data root.
        Assert.Equal(Find<Text>("Recording Folder").text, Path.GetDirectoryName(file));
        Assert.StartsWith(root, file, StringComparison.Ordinal);
        Assert.Contains("First Take", Find<Text>("Recorded Files").text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCrossFaderSilencesBAtTheAEndAndAAtTheBEnd()
    {
        // A plays a steady 440 Hz tone, B a song: the tone's energy and the rest tell who is heard.
        var tone = LocalServer("sine440-44k-128.mp3");
        var song = LocalServer("song-a.mp3");
        SceneManager.LoadScene(RecorderScene.Name);
        // The addresses are swapped right after loading and before any frame is run here, so that
        // the wait below is for the tone and the song.
        Find<RadioPlayer>("Station A Player").Station!.Url = tone.Url;
        Find<RadioPlayer>("Station B Player").Station!.Url = song.Url;
        var players = GameObject.FindObjectsOfType<RadioPlayer>();
        StepUntil(() => players.All(p => p.isAudioPlaying), "both stations");

        // The audio panel gives every source of the scene its volume once, on a frame it chooses:
        // a fader moved before that is undone, as it would be for a listener that quick.
        var panel = GameObject.FindObjectOfType<AudioSourceController>()!;
        StepUntil(() => panel.AudioSources.Count > 0, "the audio panel's gathering");
        var slider = Find<Slider>("Fader Slider");

        (double tone, double rest) Heard(float position)
        {
            // After the move, 0.3 passes before the tap is attached, so sound from the old
            // position does not get into the measurement.
            slider.value = position;
            StepFor(0.3);
            var file = Path.Combine(Path.GetTempPath(), "tunewell-fader-" + Guid.NewGuid().ToString("N") + ".wav");
            var tap = AudioSystem.AttachTap(file);
            StepFor(1.3);
            // The tap is detached before the file is read, since until then it is still being
            // written. The name has a fresh GUID, so repeated calls do not share a file.
            AudioSystem.DetachTap(tap);
            var heard = WavLevels.EnergyAt(file, 440.0);
            File.Delete(file);
            return heard;
        }

        var atA = Heard(-1f);
        var middle = Heard(0f);
        var atB = Heard(1f);

        var levels = "A " + atA + ", middle " + middle + ", B " + atB;
        // The unwanted station may have less than a fiftieth of the wanted one's energy, about 17
        // dB below it. With a tone of 1.0 at A, the rest has to stay under 0.02.
        Assert.True(atA.rest < atA.tone / 50, "at A only the tone: " + levels);
        Assert.True(atB.tone < atB.rest / 50, "at B only the song: " + levels);
        // In the middle each station must keep more than half the energy it has at its own end, so
        // a fader that dips deeply halfway fails.
        Assert.True(middle.tone > atA.tone / 2 && middle.rest > atB.rest / 2, "in the middle both: " + levels);
    }

    [Fact]
    public void A_file_where_the_data_folder_should_be_leaves_the_recorder_scene_open_and_says_it_cannot_record()
    {
        var root = Directory.CreateTempSubdirectory("tunewell-data-root-").FullName;
        // A plain file takes the name "data", so no folder can be made there, and none for
        // recordings below it.
        File.WriteAllText(Path.Combine(root, "data"), "a file where the folder should be");
        Application.UseDataRoot(root);
        try
        {
            SceneManager.LoadScene(RecorderScene.Name);
            StepFor(0.3);
            Click(Find<Toggle>("Record Toggle"));
            StepFor(0.1);

            // The click on the toggle must not leave the saver switched on when there is nowhere
            // to write.
            Assert.False(GameObject.FindObjectOfType<StreamSaver>()!.enabled);
            Assert.StartsWith("Cannot record: '" + Path.Combine(root, "data", "Recordings") + "' is no folder that can be written (",
                Find<Text>("Record Status").text, StringComparison.Ordinal);
            Assert.Contains(Logged.Texts(LogLevel.Warning), w => w.StartsWith("The folder '" + Path.Combine(root, "data") + "' could not be made (", StringComparison.Ordinal));
        }
        finally
        {
            // The data root is shared by the whole process, so it is put back even when an
            // assertion fails. The reset comes first, so that the scene is gone before its folder
            // is deleted.
            Runtime.Reset();
            Application.UseDataRoot(null);
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheTestAllSceneRunsOverTheCatalogueAndCountsNoErrorsWhenAllPlay()
    {
        SceneManager.LoadScene(TestAllScene.Name);
        StepFor(0.3);
        Click(Find<Button>("Start Test Button"));
        // The run reports its own end in the progress text. The limit of 40 leaves room for the
        // station to be opened and judged.
        StepUntil(() => Find<Text>("Progress Text").text.StartsWith("Finished", StringComparison.Ordinal), "the end of the test", 40);

        Assert.Equal("Errors: 0", Find<Text>("Error Count").text);
        Assert.Equal("Every station played: no report written.", Find<Text>("Report File").text);
        // The catalogue has one station and none failed, hence 0/1.
        Assert.Contains("+++ Verification ended: 0/1 +++", Logged.Texts(LogLevel.Info));
    }

    /// <summary>
    /// Works only in a scene with the station grid: the second wait expects a GUIRadioplayer and
    /// fails on null without one.
    /// </summary>
    private GUIRadioStatic BuiltInCell()
    {
        GUIRadioStatic? cell = null;
        // The condition looks the cell up again on each try and keeps the last result in cell, so
        // the search and the wait are one step. The parent must be "Content", which leaves out a
        // cell of the same station that is not in the scrolled list.
        StepUntil(() => (cell = GameObject.FindObjectsOfType<GUIRadioStatic>().FirstOrDefault(c => c.Player?.Station?.Name == BuiltInStation.Name && c.transform.parent?.name == "Content")) != null, "the built-in station's cell");
        // While the grid sorts, cells can still move, and a click aimed at an old position would
        // miss.
        StepUntil(() => !GameObject.FindObjectOfType<GUIRadioplayer>()!.isSorting, "the grid");
        return cell!;
    }
}
