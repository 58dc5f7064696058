/*
 * Tests the smaller pieces of the demo: a station cell's edit handlers, the function keys, the
 * frame around the scenes, the theme colours, the version and the scene catalogue. The cell tests
 * get a hand-built cell and its station from Cell(), call the handlers directly and read back both
 * the station and the fields. The tests of the frame load whole scenes and look objects up by name
 * or type. A change of scene, window size or reachability is followed by a Step or StepFor, as the
 * frame shows it only once the engine has run on.
 */
using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Xunit;

namespace Tunewell.Tests.Demo;

/// <summary>The station cell's edits, the function keys and the frame, without a connection.</summary>
public sealed class DemoComponentTests : DemoWorld
{
    private readonly Transform area;

    public DemoComponentTests()
    {
        // xUnit makes a new instance for each test case, so each case has a canvas and area of its
        // own and leaves no widgets behind for the next.
        area = SceneKit.Empty(DefaultControls.CreateCanvas().transform, "Area");
    }

    /// <summary>
    /// Cell() hands out a station rated 2, so "great" shows that unreadable text keeps the old
    /// value. "7.5" is cut to 5 and "-1" raised to 0, and the field shows the stored figure, not
    /// the typed one.
    /// </summary>
    [Theory]
    [InlineData("7.5", 5f, "5")]
    [InlineData("-1", 0f, "0")]
    [InlineData("3.5", 3.5f, "3.5")]
    [InlineData("great", 2f, "2")]
    public void ARatingIsKeptWithinZeroToFive(string typed, float stored, string shown)
    {
        var (cell, station) = Cell();

        cell.RatingChanged(typed);

        Assert.Equal(stored, station.Rating);
        Assert.Equal(shown, cell.Rating!.text);
    }

    /// <summary>
    /// The station starts at 96. "130" lands on 128, while "12.5" is a number but no whole one and
    /// so counts as other text: 96 stays instead of moving to a low bitrate.
    /// </summary>
    [Theory]
    [InlineData("130", 128)]
    [InlineData("fast", 96)]
    [InlineData("12.5", 96)]
    public void ABitrateBecomesTheNearestOneOfTheFormatAndOtherTextChangesNothing(string typed, int stored)
    {
        var (cell, station) = Cell();

        cell.BitrateChanged(typed);

        Assert.Equal(stored, station.Bitrate);
    }

    [Fact]
    public void TheCellShowsItsStationAndTakesEditedTexts()
    {
        var (cell, station) = Cell();

        Assert.Equal("radio.test/home", cell.Station!.text);
        Assert.Equal("MP3", cell.Format!.text);
        Assert.Equal("stopped", cell.Elapsed!.text);

        cell.NameChanged("Renamed");
        cell.GenresChanged("ska");
        Assert.Equal(("Renamed", "ska"), (station.Name, station.Genres));
    }

    [Fact]
    public void FunctionKeysPressTheirButtonsAndADisabledButtonStaysUnpressed()
    {
        var presses = new List<string>();
        Button Make(string name)
        {
            var button = DefaultControls.CreateButton(area, name, name);
            button.onClick.AddListener(() => presses.Add(name));
            return button;
        }

        var keys = SceneKit.Keys(Make("previous"), Make("stop"), Make("play"), Make("next"));
        keys.ButtonStop!.interactable = false;
        Step();

        // F1 to F4 press previous, stop, play and next, the order in which Keys takes the buttons.
        // With stop disabled, F3, F2, F1, F4 leave play, previous, next.
        Press(KeyCode.F3);
        Press(KeyCode.F2);
        Press(KeyCode.F1);
        Press(KeyCode.F4);

        Assert.Equal(["play", "previous", "next"], presses);
    }

    [Fact]
    public void TheFrameShowsNameVersionSceneAndTheOfflineMarkerWhileOffline()
    {
        SceneManager.LoadScene(StationsScene.Name);
        Step();
        Step();

        Assert.Equal("Tunewell", Find<Text>("Product Name").text);
        Assert.Equal("2020.1.5", Find<Text>("Version").text);
        Assert.Equal("stations", Find<Text>("Scene Name").text);
        Assert.EndsWith("B", Find<Text>("Download Size").text, StringComparison.Ordinal);
        var marker = GameObject.FindObjectOfType<GUIMain>()!.InternetNotAvailable!;
        Assert.False(marker.activeSelf);

        // The scene stays loaded, so the marker has to react to the change itself on the next
        // Step.
        Application.reachabilityOverride = NetworkReachability.NotReachable;
        Step();
        Assert.True(marker.activeSelf);
    }

    [Fact]
    public void TheFrameFollowsTheWindowWhenItIsResized()
    {
        SceneManager.LoadScene(RadioScene.Name);
        Step();

        Screen.SetSize(1000, 760);
        Step();

        var quit = ((RectTransform)Find<Button>("Quit Button").transform).GetScreenRect();
        var bar = ((RectTransform)GameObject.Find("Top Bar")!.transform).GetScreenRect();
        // The last argument is the number of decimals compared. The bar's yMax equals the window
        // height because screen y grows upwards.
        Assert.Equal(1000f, bar.width, 1);
        Assert.Equal(760f, bar.yMax, 1);
        Assert.InRange(1000f - quit.xMax, 10f, 16f);
    }

    [Fact]
    public void EveryCellColourLeavesThePlayButtonAVisibleBox()
    {
        var button = UITheme.Control;
        var playing = DemoLook.PlayingTint;
        // The playing tint is translucent, so the button is compared with the colour it gives over
        // the window: tint times alpha plus window times the rest. With alpha 0.5, a tint channel
        // of 0.4 over 0.2 would give 0.3.
        var overWindow = new Color(
            (playing.r * playing.a) + (UITheme.Window.r * (1f - playing.a)),
            (playing.g * playing.a) + (UITheme.Window.g * (1f - playing.a)),
            (playing.b * playing.a) + (UITheme.Window.b * (1f - playing.a)));
        foreach (var cell in new[] { StationsScene.CellDark, StationsScene.CellLight, overWindow })
        {
            // The channel that differs most decides, in steps of 0 to 255. A cell 12 levels away
            // in blue alone passes, 11 in all three fails.
            var apart = Math.Max(Math.Abs(cell.r - button.r), Math.Max(Math.Abs(cell.g - button.g), Math.Abs(cell.b - button.b))) * 255f;
            Assert.True(apart >= 12f, "the button is " + apart + " levels from the cell colour " + cell);
        }
    }

    [Fact]
    public void TheApplicationHasOneVersion()
    {
        // ToString(3) drops the revision, so an assembly version of 2020.1.5.0 compares as
        // 2020.1.5. The constant, the assembly version and the heading of the list resource have
        // to change together.
        Assert.Equal(Vantora.Radio.Util.Constants.ASSET_VERSION, typeof(DemoHost).Assembly.GetName().Version!.ToString(3));
        Assert.StartsWith("# Tunewell " + Vantora.Radio.Util.Constants.ASSET_VERSION, Resources.Load(DemoCatalogue.ListResource)!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void NextAndBackGoAroundTheScenesWithTheFrameInCatalogueOrderAfterAMoment()
    {
        SceneManager.LoadScene(StationsScene.Name);
        Step();
        var frame = GameObject.FindObjectOfType<GUIMain>()!;

        frame.NextScene();
        Step();
        // NextScene only asks for the change: one Step later the old scene is still active, and
        // the new one is there within half a second.
        Assert.Equal(StationsScene.Name, SceneManager.GetActiveScene().name);
        StepFor(0.5);
        Assert.Equal(RadioScene.Name, SceneManager.GetActiveScene().name);

        // The scenes without the frame (the showcase, the test bench) would leave no way back.
        GameObject.FindObjectOfType<GUIMain>()!.PreviousScene();
        StepFor(0.5);
        // Going back from the first framed scene wraps to the last, and going on from there wraps
        // to the first.
        GameObject.FindObjectOfType<GUIMain>()!.PreviousScene();
        StepFor(0.5);
        Assert.Equal(TestAllScene.Name, SceneManager.GetActiveScene().name);
        GameObject.FindObjectOfType<GUIMain>()!.NextScene();
        StepFor(0.5);
        Assert.Equal(StationsScene.Name, SceneManager.GetActiveScene().name);

        Assert.Equal([StationsScene.Name, RadioScene.Name, CatalogueScene.Name, OwnScene.Name, RecorderScene.Name, TestAllScene.Name], SceneCatalog.framed.Select(e => e.name));
        foreach (var entry in SceneCatalog.all.Where(e => e.group == SceneGroup.Demo))
        {
            SceneManager.LoadScene(entry.name);
            Step();
            Assert.True(entry.framed == (GameObject.FindObjectOfType<GUIMain>() != null), entry.name + " has the frame exactly when the catalogue says so");
        }
    }

    private (GUIRadioStatic cell, RadioStation station) Cell()
    {
        var holder = new GameObject("Cell");
        // The holder stays inactive until the player, the station and the fields are set, so the
        // cell starts up with all of them in place. The bitrate of 96 and rating of 2 are what the
        // edit tests expect to find unchanged.
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var player = holder.AddComponent<ScriptedPlayer>();
        var station = new RadioStation("Cell FM", "http://127.0.0.1:9/", AudioFormat.MP3) { Station = "https://www.radio.test/home/", Bitrate = 96, Rating = 2 };
        player.Station = station;
        var cell = holder.AddComponent<GUIRadioStatic>();
        cell.Player = player;
        cell.Rating = DefaultControls.CreateInputField(area, string.Empty, "Rating");
        cell.Bitrate = DefaultControls.CreateInputField(area, string.Empty, "Bitrate");
        cell.Station = DefaultControls.CreateText(area, string.Empty, "Station");
        cell.Format = DefaultControls.CreateText(area, string.Empty, "Format");
        cell.Elapsed = DefaultControls.CreateText(area, string.Empty, "Elapsed");
        holder.SetActive(true);
        Step();
        return (cell, station);
    }
}
