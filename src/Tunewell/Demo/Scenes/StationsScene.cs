/*
 * Builds the station browser by wiring shared components together, and keeps no state of its own
 * between calls. Build opens the common frame first, because everything else hangs from the body
 * it returns, then creates one GUIRadioplayer that owns the filtering, sorting and cell layout.
 * BuildFilters connects the side panel's fields and buttons straight to that grid's methods, while
 * CellTemplate describes a cell whose controls call its own GUIRadioStatic. The directory search
 * bar gets a second template of the same design, with the same tip and favourites objects, so both
 * lists look alike and work on one set of favourites.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio.Demo;

namespace Tunewell.Demo;

/// <summary>
/// Every station of the catalogue in a grid, each with its own player, Play/Stop and volume; the
/// filters and the seven sort orders on the left. The application opens here. Main thread.
/// </summary>
public static class StationsScene
{
    /// <summary>
    /// Must match the scene's entry in SceneCatalog.framed: the top bar looks this name up to find
    /// the previous and next scenes, and treats an unknown name as the first entry.
    /// </summary>
    public const string Name = "stations";

    /// <summary>Height of one grid row as the cell template builds it (the grid takes the row spacing off).</summary>
    public const float CellHeight = 112f;

    /// <summary>
    /// Used by both the station grid and the directory search results, so the two change together.
    /// </summary>
    public const int Columns = 3;

    private const float SideWidth = 300f;

    /// <summary>
    /// Room kept free above the search bar and the list: the hint line is 24 high, which leaves 6
    /// below it.
    /// </summary>
    private const float HintHeight = 30f;

    /// <summary>
    /// Also the template's starting background and its stop colour, so a change here reaches more
    /// than the odd rows.
    /// </summary>
    public static readonly Color CellDark = new(0.14f, 0.15f, 0.19f);
    public static readonly Color CellLight = new(0.18f, 0.19f, 0.23f);

    /// <summary>What a new listener reads above the grid.</summary>
    public const string Hint = "Press \u25B6 Play on the built-in station (always first), or type a stream address in the \u201Cown\u201D scene (Next \u25B6).";

    public static void Build()
    {
        var body = SceneKit.Open(Name, "Every station, each with its own player");
        var manager = DemoCatalogue.CreateManager(playerPerStation: true);

        // The grid's own object is no part of the canvas: cells filtered out wait there unseen.
        var grid = new GameObject("Station Grid").AddComponent<GUIRadioplayer>();
        grid.Manager = manager;
        grid.ColumnCount = Columns;
        grid.SpaceWidth = new Vector2(4f, 4f);
        grid.SpaceHeight = new Vector2(4f, 4f);
        // Both row colours stay well apart from the buttons' colour, so every Play button shows its box.
        grid.OddColor = CellDark;
        grid.EvenColor = CellLight;
        grid.PinnedStation = BuiltInStation.Name;
        // The tip hangs from the canvas, the body's parent, and not from the body itself.
        // SceneKit.Open has already parented the body, so the parent is not null here.
        var tip = ReasonTip.Create(body.parent!);
        var favourites = FavouriteStations.Create();
        grid.ItemTemplate = CellTemplate(tip, favourites);

        var side = SceneKit.Panel(body, "Filters", DemoLook.Gap, DemoLook.Gap, SideWidth, 568f);
        BuildFilters(side.transform, grid);

        var hint = SceneKit.Label(body, Hint, 0f, DemoLook.Gap, 600f, 24f, DemoLook.SmallSize, "Hint");
        hint.color = UITheme.Accent;
        // Replaces the placement Label has just made: the 600 width gives way to a width that
        // follows the window, starting right of the side panel.
        Stretch(hint, DemoLook.Gap * 2 + SideWidth, DemoLook.Gap, DemoLook.Gap, 24f);
        var list = DefaultControls.CreateScrollView(body, "Station List");
        // The top inset adds up the gap, the hint row and the search bar's height; changing either
        // row moves the list without further edits.
        SceneKit.Stretch(list, DemoLook.Gap * 2 + SideWidth, DemoLook.Gap + HintHeight + DirectorySearchBar.HEIGHT, DemoLook.Gap, DemoLook.Gap);
        list.scrollSensitivity = 40f;
        grid.Target = list.content;
        grid.Scroll = list.verticalScrollbar;
        DirectorySearchBar.AddTo(body, list, CellTemplate(tip, favourites), Columns, CellHeight, tip);

        var sorting = DefaultControls.CreateImage(body, "Order Panel", UITheme.Accent);
        SceneKit.PlaceRight(sorting, DemoLook.Gap * 2 + 16f, DemoLook.Gap * 2, 120f, 28f);
        var sortingText = DefaultControls.CreateText(sorting.transform, "Sorting\u2026", "Order Text", DemoLook.SmallSize, TextAnchor.MiddleCenter);
        SceneKit.Stretch(sortingText, 0f, 0f, 0f, 0f);
        // Hidden only after its text is in place; the grid receives the object itself, so it can
        // switch the panel on and off.
        sorting.gameObject.SetActive(false);
        grid.OrderPanel = sorting.gameObject;
    }

    /// <summary>
    /// Lays the panel out from top to bottom with a running offset and hands each edit or press to
    /// the grid. The grid must exist already, since its methods are bound here as listeners.
    /// </summary>
    private static void BuildFilters(Transform side, GUIRadioplayer grid)
    {
        const float left = DemoLook.Pad;
        const float width = SideWidth - (DemoLook.Pad * 2);
        // Two halves and the 8 between them fill the inner width exactly; the paired fields and
        // the sort buttons share these columns.
        const float half = (width - 8f) / 2f;
        var title = SceneKit.Label(side, "Stations", left, 12f, width, 30f, DemoLook.HeadingSize);
        title.fontStyle = FontStyle.Bold;
        grid.StationCounter = SceneKit.Muted(side, "Loading...", left, 42f, width, 22f);
        grid.StationCounter.name = "Station Counter";

        var top = 72f;
        // Captures the running offset and moves it on by 36 (30 for the field, 6 of space), so the
        // order of the calls is the order on screen. Five calls take it from 72 to 252.
        void Filter(string placeholder, string name, Action<string> edited)
        {
            var field = SceneKit.Field(side, placeholder, name, left, top, width, 30f);
            field.onEndEdit.AddListener(edited);
            top += 36f;
        }

        Filter("Name contains", "Name Filter", grid.FilterName);
        Filter("Web page contains", "Station Filter", grid.FilterStation);
        Filter("Address contains", "Url Filter", grid.FilterUrl);
        Filter("Genre contains", "Genre Filter", grid.FilterGenre);
        Filter("Format (MP3, OGG)", "Format Filter", grid.FilterFormat);

        var bitrateMin = SceneKit.Field(side, "kbit/s from", "Bitrate Min Filter", left, top, half, 30f);
        bitrateMin.onEndEdit.AddListener(grid.FilterBitrateMin);
        var bitrateMax = SceneKit.Field(side, "kbit/s to", "Bitrate Max Filter", left + half + 8f, top, half, 30f);
        bitrateMax.onEndEdit.AddListener(grid.FilterBitrateMax);
        top += 36f;
        var ratingMin = SceneKit.Field(side, "Rating from", "Rating Min Filter", left, top, half, 30f);
        ratingMin.onEndEdit.AddListener(grid.FilterRatingMin);
        var ratingMax = SceneKit.Field(side, "Rating to", "Rating Max Filter", left + half + 8f, top, half, 30f);
        ratingMax.onEndEdit.AddListener(grid.FilterRatingMax);
        top += 46f;

        SceneKit.Label(side, "Sort by (again: reverse)", left, top, width, 24f, DemoLook.SmallSize);
        top += 28f;
        var orders = new (string label, Action press)[]
        {
            ("Name", grid.OrderByName), ("Station", grid.OrderByStation), ("Address", grid.OrderByUrl), ("Genre", grid.OrderByGenre),
            ("Format", grid.OrderByFormat), ("Bitrate", grid.OrderByBitrate), ("Rating", grid.OrderByRating),
        };
        for (var i = 0; i < orders.Length; i++)
        {
            var (label, press) = orders[i];
            // Even indices go left, odd ones right, and integer division gives the row. Rating,
            // index 6, lands left in row 3: 362 + 3 * 36 = 470, ending at 500 within the panel's
            // 568.
            SceneKit.Button(side, label, "Order By " + label, left + (i % 2 * (half + 8f)), top + (i / 2 * 36f), half, 30f, press);
        }
    }

    /// <summary>One grid cell: name, address, format, state, the song, the elapsed time, Play/Stop and volume.</summary>
    private static ObjectTemplate CellTemplate(ReasonTip tip, FavouriteStations favourites) => ObjectTemplate.ForUI("Station Cell", cell =>
    {
        var rect = (RectTransform)cell.transform;
        rect.sizeDelta = new Vector2(280f, CellHeight);
        var background = cell.AddComponent<Image>();
        background.color = CellDark;
        var view = cell.AddComponent<GUIRadioStatic>();
        view.MainImage = background;
        view.PlayColor = DemoLook.PlayingTint;
        view.StopColor = CellDark;
        var area = cell.transform;

        view.Name = SceneKit.Field(area, "Name", "Name Field", 4f, 4f, 180f, 28f);
        // A clear field background lets the cell's own colour show through, including the playing
        // tint.
        view.Name.GetComponent<Image>()!.color = Color.clear;
        if (view.Name.textComponent != null)
        {
            view.Name.textComponent.fontStyle = FontStyle.Bold;
        }

        Stretch(view.Name, 4f, 4f, 114f, 28f);
        FavouriteStar.Build(area, favourites, 84f, 6f, 26f).Cell = view;
        view.Name.onEndEdit.AddListener(view.NameChanged);

        var play = DefaultControls.CreateButton(area, "\u25B6 Play", "Play Button");
        SceneKit.PlaceRight(play, 8f, 6f, 72f, 26f);
        play.onClick.AddListener(view.Play);
        view.PlayButton = play.gameObject;
        var stop = DefaultControls.CreateButton(area, "Stop", "Stop Button");
        // Exactly the rectangle of Play, so only one of the two should be visible at a time; the
        // view holds both objects for that.
        SceneKit.PlaceRight(stop, 8f, 6f, 72f, 26f);
        stop.onClick.AddListener(view.Stop);
        view.StopButton = stop.gameObject;

        view.Station = SceneKit.StationText(area, "Station Address", 10f, 34f, 180f, 18f, 12);
        view.Station.color = UITheme.MutedText;
        // Ends 150 from the right edge, 2 clear of the badge, which reaches 84 + 64 = 148.
        // Widening the badge means raising this inset.
        Stretch(view.Station, 10f, 34f, 150f, 18f);
        var badge = SceneKit.Label(area, "built-in", 0f, 34f, 64f, 18f, 12, "Built-in Badge");
        badge.color = UITheme.Accent;
        badge.fontStyle = FontStyle.Bold;
        badge.alignment = TextAnchor.MiddleRight;
        SceneKit.PlaceRight(badge, 84f, 34f, 64f, 18f);
        badge.gameObject.SetActive(false);
        var marked = cell.AddComponent<BuiltInBadge>();
        marked.Cell = view;
        marked.Badge = badge.gameObject;
        view.Format = SceneKit.StationText(area, "Format", 0f, 34f, 72f, 18f, 12);
        view.Format.color = UITheme.MutedText;
        view.Format.alignment = TextAnchor.MiddleRight;
        SceneKit.PlaceRight(view.Format, 8f, 34f, 72f, 18f);

        // A template has no player yet, so null is passed and the label is given the cell to
        // follow instead.
        var state = SceneKit.State(area, null, 10f, 54f, 150f, 13);
        state.Cell = view;
        var hover = cell.AddComponent<HoverReason>();
        hover.State = state;
        hover.Tip = tip;
        view.Elapsed = SceneKit.Label(area, string.Empty, 0f, 54f, 110f, 20f, 13, "Elapsed");
        view.Elapsed.alignment = TextAnchor.MiddleRight;
        SceneKit.PlaceRight(view.Elapsed, 8f, 54f, 110f, 20f);

        view.SongTitle = SceneKit.StationText(area, "Song Title", 10f, 74f, 260f, 18f, 13);
        view.SongTitle.alignment = TextAnchor.UpperLeft;
        view.SongTitle.verticalOverflow = VerticalWrapMode.Truncate;
        Stretch(view.SongTitle, 10f, 74f, 90f, 18f);
        var volume = DefaultControls.CreateSlider(area, "Volume Slider");
        SceneKit.PlaceRight(volume, 8f, 76f, 76f, 16f);
        // Set before the listener is added, so this starting value does not call ChangeVolume.
        volume.value = 1f;
        volume.onValueChanged.AddListener(view.ChangeVolume);
    });

    /// <summary>Spans the cell's width less the given side insets, at a fixed top and height.</summary>
    private static void Stretch(Component element, float left, float top, float right, float height)
    {
        // Unlike SceneKit.Stretch, the last argument is a height, not a bottom inset. With the
        // anchors at both sides, the size is relative to the parent's width: insets 4 and 114 in a
        // 280 wide cell give 280 - 118 = 162.
        var rect = (RectTransform)element.transform;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(-(left + right), height);
        rect.anchoredPosition = new Vector2(left, -top);
    }
}
