using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Model;

namespace Vantora.Radio.Demo;

/// <summary>
/// The station grid: one cell per player of the manager, made once when the stations are ready,
/// then laid out again in the chosen sort order and filter. A layout is stepped over frames so a
/// large catalogue never stalls the window. Main thread.
/// </summary>
public class GUIRadioplayer : Component
{
    private const int CellsPerFrame = 15;

    public RadioManager? Manager;

    /// <summary>Builds one cell: a <see cref="GUIRadioStatic"/> and an <see cref="Image"/> on a UI object whose height is the row height.</summary>
    public ObjectTemplate? ItemTemplate;

    /// <summary>The container the cells are laid out in (a scroll view's content).</summary>
    public RectTransform? Target;

    /// <summary>Shown while a layout runs.</summary>
    public GameObject? OrderPanel;

    public Scrollbar? Scroll;
    public int ColumnCount = 1;
    public Vector2 SpaceWidth = new(8f, 8f);
    public Vector2 SpaceHeight = new(8f, 8f);
    public Color EvenColor = new(242f / 255f, 236f / 255f, 224f / 255f, 128f / 255f);
    public Color OddColor = new(0.5f, 0.5f, 0.5f, 128f / 255f);
    public Text? StationCounter;

    /// <summary>The name of a station laid out first whatever the order (when it passes the filter); empty pins none.</summary>
    public string PinnedStation = string.Empty;

    private readonly Dictionary<RadioPlayer, GUIRadioStatic> cells = [];
    private readonly SortColumn[] columns = Enum.GetValues<SortBy>().Select(c => new SortColumn(c)).ToArray();
    private float templateHeight;
    private bool cellsMade;
    private bool layoutWanted;
    private RadioManager? subscribed;

    /// <summary>The sort columns, in the order their flags are tested.</summary>
    public enum SortBy
    {
        Name,
        Url,
        Format,
        Station,
        Bitrate,
        Genre,
        Rating,
    }

    /// <summary>A layout is running.</summary>
    public bool isSorting { get; private set; }

    /// <summary>The column the grid is sorted by and whether descending; name ascending until a column is chosen.</summary>
    public (SortBy column, bool descending) order
    {
        get
        {
            if (columns[0].descending)
            {
                return (SortBy.Name, true);
            }

            foreach (var column in columns.Skip(1))
            {
                if (column.ascending || column.descending)
                {
                    return (column.column, !column.ascending);
                }
            }

            return (SortBy.Name, false);
        }
    }

    /// <summary>The players in grid order, as the last layout placed them.</summary>
    public IReadOnlyList<RadioPlayer> shown { get; private set; } = [];

    public void FilterName(string text) => FilterAndOrder(f => f.Name = text, SortBy.Name);

    public void FilterStation(string text) => FilterAndOrder(f => f.Station = text, SortBy.Station);

    public void FilterUrl(string text) => FilterAndOrder(f => f.Url = text, SortBy.Url);

    public void FilterGenre(string text) => FilterAndOrder(f => f.Genres = text, SortBy.Genre);

    public void FilterFormat(string text) => FilterAndOrder(f => f.Format = text, SortBy.Format);

    public void FilterBitrateMin(string text) => FilterNumber(text, true, (f, v) => f.BitrateMin = (int)v, SortBy.Bitrate);

    public void FilterBitrateMax(string text) => FilterNumber(text, true, (f, v) => f.BitrateMax = (int)v, SortBy.Bitrate);

    public void FilterRatingMin(string text) => FilterNumber(text, false, (f, v) => f.RatingMin = v, SortBy.Rating);

    public void FilterRatingMax(string text) => FilterNumber(text, false, (f, v) => f.RatingMax = v, SortBy.Rating);

    public void OrderByName() => OrderBy(SortBy.Name);

    public void OrderByStation() => OrderBy(SortBy.Station);

    public void OrderByUrl() => OrderBy(SortBy.Url);

    public void OrderByFormat() => OrderBy(SortBy.Format);

    public void OrderByBitrate() => OrderBy(SortBy.Bitrate);

    public void OrderByGenre() => OrderBy(SortBy.Genre);

    public void OrderByRating() => OrderBy(SortBy.Rating);

    /// <summary>Lays the grid out again in the order in force, as after a window resize; once the running layout ends if one runs.</summary>
    public void Relayout()
    {
        if (isSorting)
        {
            layoutWanted = true;
            return;
        }

        if (cellsMade)
        {
            Build();
        }
    }

    protected override void Start()
    {
        if (Manager == null)
        {
            SetCounter("Error");
            Log.Error("'Manager' is null!", this);
            return;
        }

        SetCounter("Loading...");
    }

    protected override void OnEnable()
    {
        Screen.resized += onResized;
        subscribed = Manager;
        if (subscribed != null)
        {
            subscribed.OnProviderReady += onProviderReady;
        }
    }

    protected override void OnDisable()
    {
        Screen.resized -= onResized;
        if (subscribed != null)
        {
            subscribed.OnProviderReady -= onProviderReady;
            subscribed = null;
        }
    }

    protected override void Update()
    {
        if (Time.frameCount % 10 == 0)
        {
            OrderPanel?.SetActive(isSorting);
        }
    }

    private void onResized(int width, int height) => Relayout();

    private void onProviderReady()
    {
        if (!cellsMade && Manager != null && ItemTemplate != null)
        {
            cellsMade = true;
            var index = 0;
            foreach (var player in Manager.Players)
            {
                var cell = ItemTemplate.Instantiate(transform);
                cell.name = (Target?.name ?? name) + " item at (" + index++ + ")";
                if (templateHeight <= 0f && cell.transform is RectTransform rect)
                {
                    templateHeight = rect.rect.height;
                }

                var view = cell.GetComponent<GUIRadioStatic>();
                if (view != null)
                {
                    view.Player = player;
                    cells[player] = view;
                }
            }
        }

        Build();
    }

    private void OrderBy(SortBy chosen)
    {
        if (isSorting)
        {
            return;
        }

        foreach (var column in columns)
        {
            if (column.column == chosen)
            {
                column.Choose();
            }
            else
            {
                column.Clear();
            }
        }

        Build();
    }

    private void FilterAndOrder(Action<RadioFilter> edit, SortBy column)
    {
        if (Manager == null)
        {
            return;
        }

        Manager.Filter ??= new RadioFilter();
        edit(Manager.Filter);
        OrderBy(column);
    }

    /// <summary>Text that is no number leaves the filter's value and the grid as they are.</summary>
    private void FilterNumber(string text, bool integer, Action<RadioFilter, float> set, SortBy column)
    {
        if (Manager == null)
        {
            return;
        }

        if (TryParse(text, integer, out var value))
        {
            Manager.Filter ??= new RadioFilter();
            set(Manager.Filter, value);
            OrderBy(column);
        }
    }

    private static bool TryParse(string text, bool integer, out float value)
    {
        if (integer)
        {
            var parsed = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole);
            value = whole;
            return parsed;
        }

        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private void Build()
    {
        if (!isSorting && Manager != null && ItemTemplate != null && Scroll != null && Target != null)
        {
            StartCoroutine(buildGrid(Manager, Target, Scroll));
        }
    }

    private IEnumerator buildGrid(RadioManager manager, RectTransform target, Scrollbar scroll)
    {
        isSorting = true;

        // Cells off the grid wait under this object, which is no part of the canvas, so they are not drawn.
        var moved = 0;
        for (var i = target.childCount - 1; i >= 0; i--)
        {
            target.GetChild(i).SetParent(transform);
            if (++moved % CellsPerFrame == 0)
            {
                yield return null;
            }
        }

        var players = SortedPlayers(manager);
        shown = players;
        SetCounter("Stations: " + players.Count + " / " + manager.Players.Count);

        var columnCount = Math.Max(1, ColumnCount);
        var width = target.rect.width / columnCount - (SpaceWidth.X + SpaceWidth.Y) * columnCount;
        var height = templateHeight - (SpaceHeight.X + SpaceHeight.Y);
        var rows = (players.Count + columnCount - 1) / columnCount;
        target.sizeDelta = new Vector2(target.sizeDelta.X, rows * height);

        var row = 0;
        for (var i = 0; i < players.Count; i++)
        {
            if (i % columnCount == 0)
            {
                row++;
            }

            if (!cells.TryGetValue(players[i], out var cell))
            {
                continue;
            }

            var rect = (RectTransform)cell.transform;
            rect.SetParent(target);
            rect.localScale = Vector3.One;
            var color = i % 2 == 0 ? OddColor : EvenColor;
            var image = cell.GetComponent<Image>();
            if (image != null && !players[i].isPlayback)
            {
                image.color = color;
            }

            cell.StopColor = color;
            var left = SpaceWidth.X * columnCount + (width + SpaceWidth.X) * (i % columnCount);
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0f, 1f);
            rect.sizeDelta = new Vector2(width, height);
            rect.anchoredPosition = new Vector2(left, -height * (row - 1));
            if (i % CellsPerFrame == 0)
            {
                yield return null;
            }
        }

        isSorting = false;
        scroll.value = 1f;
        if (layoutWanted)
        {
            layoutWanted = false;
            Build();
        }
    }

    private List<RadioPlayer> SortedPlayers(RadioManager manager)
    {
        var (column, descending) = order;
        var players = column switch
        {
            SortBy.Url => manager.PlayersByURL(descending),
            SortBy.Format => manager.PlayersByFormat(descending),
            SortBy.Station => manager.PlayersByStation(descending),
            SortBy.Bitrate => manager.PlayersByBitrate(descending),
            SortBy.Genre => manager.PlayersByGenres(descending),
            SortBy.Rating => manager.PlayersByRating(descending),
            _ => manager.PlayersByName(descending),
        };
        var pinned = string.IsNullOrEmpty(PinnedStation) ? -1 : players.FindIndex(p => p.Station?.Name == PinnedStation);
        if (pinned > 0)
        {
            var player = players[pinned];
            players.RemoveAt(pinned);
            players.Insert(0, player);
        }

        return players;
    }

    private void SetCounter(string text)
    {
        if (StationCounter != null)
        {
            StationCounter.text = text;
        }
    }

    /// <summary>
    /// The direction flags of one column. A press sets "ascending" to the remembered standard and
    /// "descending" to its opposite, then flips the standard, so each press reverses the order.
    /// The name column keeps only "descending": unpressed, the grid is in ascending name order.
    /// </summary>
    private sealed class SortColumn(SortBy column)
    {
        public readonly SortBy column = column;
        public bool ascending;
        public bool descending;
        private bool standard = column is SortBy.Name or SortBy.Station or SortBy.Url or SortBy.Genre;

        public void Choose()
        {
            if (column == SortBy.Name)
            {
                descending = standard;
            }
            else
            {
                ascending = standard;
                descending = !standard;
            }

            standard = !standard;
        }

        public void Clear()
        {
            ascending = false;
            descending = false;
        }
    }
}
