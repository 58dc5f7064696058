/*
 * Checks how GUIRadioplayer lays out, orders, pins and filters its cells. The constructor builds a
 * manager with eight stations, A to H, a scroll view and the grid, but loads nothing, so a test
 * can still change the columns or the pinned station before it calls Load. Sorting and layout run
 * over several frames: after a press, a filter or a resize the tests call Built before they read
 * the shown players or the cells.
 */
using System.Numerics;
using Tunewell.Demo;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Xunit;

namespace Tunewell.Tests.Demo;

/// <summary>The station grid over a manager of eight stations that are never played.</summary>
public sealed class StationGridTests : DemoWorld
{
    private const float TemplateHeight = 100f;
    private readonly RadioManager manager;
    private readonly RectTransform target;
    /// <summary>
    /// Assigned by Grid, which the constructor calls last, after the manager and the target it
    /// needs.
    /// </summary>
    private GUIRadioplayer grid = null!;

    public StationGridTests()
    {
        var source = new GameObject("source").AddComponent<RadioProviderURL>();
        source.LoadOnStart = false;
        // The values make orders distinguishable: bitrates rise from 64 to 288 in steps of 32,
        // ratings run 0, 3, 1, 4, 2, 0, 3, 1 and so contain ties, and the even places A, C, E and
        // G are jazz.
        source.Stations.AddRange(
            Enumerable.Range(0, 8).Select(i => new RadioStation("Station " + (char)('A' + i), "http://127.0.0.1:9/" + i, AudioFormat.MP3)
            {
                Bitrate = 64 + (i * 32),
                Rating = (i * 3) % 5,
                Genres = i % 2 == 0 ? "jazz" : "pop",
            }));
        manager = new GameObject("manager").AddComponent<RadioManager>();
        manager.LoadOnStart = false;
        manager.Providers = [source];
        manager.InstantiateRadioPlayers = true;
        manager.RadioTemplate = DemoCatalogue.PlayerTemplate;

        var canvas = DefaultControls.CreateCanvas("Canvas");
        var list = DefaultControls.CreateScrollView(canvas.transform, "List");
        DefaultControls.Place(list, 0f, 0f, 900f, 600f);
        target = list.content!;
        Grid(list.verticalScrollbar!, columns: 3);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 8)]
    public void EightStationsMakeAsManyRowsAsTheColumnsNeed(int columns, int rows)
    {
        grid.ColumnCount = columns;
        Load();

        // Cells of one row share their Y, so the distinct values count the rows: eight cells in
        // three columns fill rows of 3, 3 and 2.
        var tops = Cells().Select(c => c.anchoredPosition.Y).Distinct().Count();
        Assert.Equal(rows, tops);
        // A row takes 84 units, 16 less than its template: three rows make 252 and eight make 672.
        Assert.Equal(rows * (TemplateHeight - 16f), target.sizeDelta.Y, 3);
        Assert.Equal("Stations: 8 / 8", grid.StationCounter!.text);
    }

    [Fact]
    public void CellsAreNamedAfterTheirPlaceAndColouredByRow()
    {
        Load();

        // Y grows upwards, so it is negated to put the top row first; within a row the cells then
        // run from left to right.
        var first = Cells().OrderBy(c => -c.anchoredPosition.Y).ThenBy(c => c.anchoredPosition.X).ToList();
        Assert.Equal("Content item at (0)", manager.Players.Select(p => Cell(p).name).First());
        Assert.Equal(grid.OddColor, first[0].GetComponent<Image>()!.color);
        // With three columns the second cell is in the same row as the first, so the colour
        // changes from cell to cell there.
        Assert.Equal(grid.EvenColor, first[1].GetComponent<Image>()!.color);
    }

    [Fact]
    public void UnpressedTheGridIsInNameOrderAndTheFirstNamePressReversesIt()
    {
        Load();
        Assert.Equal((GUIRadioplayer.SortBy.Name, false), grid.order);
        Assert.Equal("Station A", grid.shown[0].Station!.Name);

        // The grid is already in ascending name order, so the first press turns it round instead
        // of choosing the standard direction.
        grid.OrderByName();
        Built();

        Assert.Equal("Station H", grid.shown[0].Station!.Name);
    }

    [Theory]
    [InlineData(nameof(GUIRadioplayer.OrderByName))]
    [InlineData(nameof(GUIRadioplayer.OrderByUrl))]
    [InlineData(nameof(GUIRadioplayer.OrderByFormat))]
    [InlineData(nameof(GUIRadioplayer.OrderByStation))]
    [InlineData(nameof(GUIRadioplayer.OrderByBitrate))]
    [InlineData(nameof(GUIRadioplayer.OrderByGenre))]
    [InlineData(nameof(GUIRadioplayer.OrderByRating))]
    public void ThePinnedStationStaysFirstInBothDirectionsOfEveryOrder(string order)
    {
        // Station E sorts into the middle by every column.
        grid.PinnedStation = "Station E";
        Load();
        Assert.Equal("Station E", grid.shown[0].Station!.Name);
        // Attribute arguments cannot be delegates, so the theory passes method names and looks
        // them up here.
        var press = typeof(GUIRadioplayer).GetMethod(order)!;
        // The second press of the same column reverses its direction, so two rounds cover both.
        for (var i = 0; i < 2; i++)
        {
            press.Invoke(grid, null);
            Built();

            Assert.Equal("Station E", grid.shown[0].Station!.Name);
            // The pinned station is moved to the front, not added a second time.
            Assert.Equal(8, grid.shown.Count);
            var first = (RectTransform)Cell(grid.shown[0]).transform;
            // The highest Y together with the lowest X is the top left corner, so the cell is
            // checked as well as the list of players.
            Assert.Equal(Cells().Max(c => c.anchoredPosition.Y), first.anchoredPosition.Y);
            Assert.Equal(Cells().Min(c => c.anchoredPosition.X), first.anchoredPosition.X);
        }
    }

    [Fact]
    public void TheRatingControlSortsDescendingThenAscending()
    {
        Load();

        grid.OrderByRating();
        Built();
        Assert.Equal((GUIRadioplayer.SortBy.Rating, true), grid.order);
        // Comparing the ratings with their own sorted copy leaves stations of equal rating free to
        // come in either order; the expected run is 4, 3, 3, 2, 1, 1, 0, 0.
        Assert.True(grid.shown.Select(p => p.Station!.Rating).SequenceEqual(grid.shown.Select(p => p.Station!.Rating).OrderDescending()));

        grid.OrderByRating();
        Built();
        Assert.Equal((GUIRadioplayer.SortBy.Rating, false), grid.order);
        Assert.True(grid.shown.Select(p => p.Station!.Rating).SequenceEqual(grid.shown.Select(p => p.Station!.Rating).Order()));
    }

    [Theory]
    [InlineData(GUIRadioplayer.SortBy.Station, false)]
    [InlineData(GUIRadioplayer.SortBy.Url, false)]
    [InlineData(GUIRadioplayer.SortBy.Genre, false)]
    [InlineData(GUIRadioplayer.SortBy.Format, true)]
    [InlineData(GUIRadioplayer.SortBy.Bitrate, true)]
    public void TheFirstPressOfAColumnChoosesItsStandardDirection(GUIRadioplayer.SortBy column, bool descending)
    {
        Load();
        Action press = column switch
        {
            GUIRadioplayer.SortBy.Station => grid.OrderByStation,
            GUIRadioplayer.SortBy.Url => grid.OrderByUrl,
            GUIRadioplayer.SortBy.Genre => grid.OrderByGenre,
            GUIRadioplayer.SortBy.Format => grid.OrderByFormat,
            _ => grid.OrderByBitrate,
        };

        press();
        Built();

        Assert.Equal((column, descending), grid.order);
    }

    [Fact]
    public void ABitrateFilterThatIsNoNumberLeavesTheGridAsItWas()
    {
        Load();
        var before = grid.shown;

        grid.FilterBitrateMin("fast");
        // No sort is expected, so there is no end to wait for; the steps give a delayed rebuild
        // time to show itself.
        StepFor(0.2);

        // The same list instance shows that the grid was not rebuilt, which equal contents alone
        // would not prove.
        Assert.Same(before, grid.shown);
        // The minimum remains 32, below the lowest station's 64, so the filter still lets all
        // eight through.
        Assert.Equal(32, manager.Filter!.BitrateMin);
    }

    [Fact]
    public void AFilterHidesTheCellsThatDoNotPassIt()
    {
        Load();

        grid.FilterGenre("jazz");
        Built();

        Assert.Equal(4, Cells().Count());
        Assert.Equal("Stations: 4 / 8", grid.StationCounter!.text);
        // Filtering by genre also switches the order to genre, ascending.
        Assert.Equal((GUIRadioplayer.SortBy.Genre, false), grid.order);
    }

    [Fact]
    public void AResizedWindowLaysTheCellsOutAgainInItsWidth()
    {
        Load();
        var before = Cells().Max(c => c.sizeDelta.X);

        ((RectTransform)target.parent!.parent!).sizeDelta = new Vector2(600f, 600f);
        // The list was narrowed from 900 to 600 units just above; changing the screen size as well
        // makes this a resized window.
        Screen.SetSize(1000, 720);
        Built();

        Assert.True(Cells().Max(c => c.sizeDelta.X) < before);
    }

    private void Grid(Scrollbar scroll, int columns)
    {
        var holder = new GameObject("Grid");
        // The holder is inactive while the component is added and filled in, so the grid does not
        // become active until its manager, target and template are set.
        holder.SetActive(false);
        grid = holder.AddComponent<GUIRadioplayer>();
        grid.Manager = manager;
        grid.Target = target;
        grid.Scroll = scroll;
        grid.ColumnCount = columns;
        grid.ItemTemplate = ObjectTemplate.ForUI("Cell", cell =>
        {
            ((RectTransform)cell.transform).sizeDelta = new Vector2(200f, TemplateHeight);
            cell.AddComponent<Image>();
            cell.AddComponent<GUIRadioStatic>();
        });
        grid.StationCounter = DefaultControls.CreateText(target, string.Empty, "Counter");
        // The counter is created under the target and then moved away, because Cells takes the
        // target's children and would count it as a cell.
        grid.StationCounter.transform.SetParent(holder.transform);
        holder.SetActive(true);
    }

    /// <summary>
    /// Loads the stations and waits for the first players to be shown, then for their layout. A
    /// test sets columns or a pinned station before this call.
    /// </summary>
    private void Load()
    {
        manager.Load();
        StepUntil(() => grid.shown.Count > 0, "the first grid");
        Built();
    }

    /// <summary>
    /// The step comes first because a press may not have started its sort yet; checking isSorting
    /// at once could return with the old layout.
    /// </summary>
    private void Built()
    {
        Step();
        StepUntil(() => !grid.isSorting, "the grid layout");
    }

    private IEnumerable<RectTransform> Cells() => target.Children.OfType<RectTransform>();

    /// <summary>
    /// Finds the cell through its player, since a cell's name and position need not agree after
    /// sorting.
    /// </summary>
    private GUIRadioStatic Cell(RadioPlayer player) =>
        GameObject.FindObjectsOfType<GUIRadioStatic>().First(c => c.Player == player);
}
