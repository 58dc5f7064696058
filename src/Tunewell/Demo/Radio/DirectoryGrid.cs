using System.Collections;
using System.Numerics;
using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio.Model;
using Vantora.Radio.Provider.RadioBrowser;

namespace Vantora.Radio.Demo;

/// <summary>
/// The open directory's stations in the stations scene's grid: while a search is shown, its
/// stations take the packed list's place, each in a cell of the scene's own look with a player of
/// its own, its icon loaded in the background and its codec marked when no decoder reads it.
/// Cells are made a few per frame; playing one counts its play with the directory. Main thread.
/// </summary>
public class DirectoryGrid : Component
{
    private const int CellsPerFrame = 6;
    private const int IconsPerFrame = 4;

    /// <summary>The scene's cell: a <see cref="GUIRadioStatic"/> on a UI object whose height is the row height.</summary>
    public ObjectTemplate? ItemTemplate;

    /// <summary>The content of the results' scroll view.</summary>
    public RectTransform? Target;

    /// <summary>The results' scroll view, shown while a search is.</summary>
    public GameObject? ResultsView;

    /// <summary>The packed list's scroll view, hidden while a search is shown.</summary>
    public GameObject? PackedView;

    public Scrollbar? Scroll;

    /// <summary>Where plays are counted.</summary>
    public RadioBrowserClient? Client;

    /// <summary>Height of one cell, as the template makes it.</summary>
    public float RowHeight = 112f;

    public int ColumnCount = 3;
    public float Spacing = 8f;
    public Color EvenColor = UITheme.Track;
    public Color OddColor = UITheme.Control;

    private readonly List<Result> results = [];
    private readonly FaviconLoader icons = new();
    private int generation;

    /// <summary>The stations of the search shown, in grid order; empty while the packed list is shown.</summary>
    public IReadOnlyList<RadioStation> shown { get; private set; } = [];

    /// <summary>The players of the cells made so far, in grid order.</summary>
    public IEnumerable<RadioPlayer> players => results.Select(r => r.Player);

    /// <summary>Cells are still being made for the latest search.</summary>
    public bool isBuilding { get; private set; }

    /// <summary>Shows these stations instead of the packed list; the cells of an earlier search go.</summary>
    public void Show(IReadOnlyList<RadioStation> stations)
    {
        ArgumentNullException.ThrowIfNull(stations);
        Clear();
        shown = stations;
        ResultsView?.SetActive(true);
        PackedView?.SetActive(false);
        StartCoroutine(BuildCells(++generation, stations));
    }

    /// <summary>Back to the packed list; the search's players stop.</summary>
    public void ShowPacked()
    {
        Clear();
        shown = [];
        generation++;
        ResultsView?.SetActive(false);
        PackedView?.SetActive(true);
    }

    protected override void Update()
    {
        for (var i = 0; i < IconsPerFrame && icons.TakeLoaded(out var owner, out var icon); i++)
        {
            var result = results.Find(r => ReferenceEquals(r.Station, owner));
            if (result != null)
            {
                result.Station.Icon = icon;
                result.Icon.sprite = icon;
                result.Icon.color = Color.white;
            }
        }
    }

    protected override void OnDestroy()
    {
        Clear();
        icons.Dispose();
    }

    private void Clear()
    {
        isBuilding = false;
        foreach (var result in results)
        {
            GameObject.Destroy(result.Cell);
            GameObject.Destroy(result.Player.gameObject);
        }

        results.Clear();
    }

    private IEnumerator BuildCells(int search, IReadOnlyList<RadioStation> stations)
    {
        if (ItemTemplate == null || Target == null)
        {
            yield break;
        }

        isBuilding = true;
        var columns = Math.Max(1, ColumnCount);
        var rowHeight = RowHeight;
        Target.sizeDelta = new Vector2(Target.sizeDelta.X, (stations.Count + columns - 1) / columns * (rowHeight + Spacing));
        Scroll?.SetValueWithoutNotify(1f);
        for (var i = 0; i < stations.Count; i++)
        {
            if (i > 0 && i % CellsPerFrame == 0)
            {
                yield return null;
                if (search != generation)
                {
                    yield break;
                }
            }

            results.Add(MakeCell(stations[i], i, columns, rowHeight));
        }

        isBuilding = false;
    }

    private Result MakeCell(RadioStation station, int index, int columns, float rowHeight)
    {
        var playerObject = new GameObject("Directory Player " + station.Name);
        playerObject.transform.SetParent(transform);
        playerObject.AddComponent<AudioSource>();
        var player = playerObject.AddComponent<RadioPlayer>();
        player.Station = station;
        player.OnPlaybackStart += played => _ = Client?.CountClickAsync(played);

        var cell = ItemTemplate!.Instantiate(Target);
        cell.name = "Directory item at (" + index + ")";
        var rect = (RectTransform)cell.transform;
        var width = (Target!.rect.width - Spacing * (columns + 1)) / columns;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(width, rowHeight);
        rect.anchoredPosition = new Vector2(Spacing + (width + Spacing) * (index % columns), -(rowHeight + Spacing) * (index / columns));

        var view = cell.GetComponent<GUIRadioStatic>()!;
        var color = index % 2 == 0 ? OddColor : EvenColor;
        view.StopColor = color;
        if (view.MainImage != null)
        {
            view.MainImage.color = color;
        }

        // The directory's codec in the format's place, marked when nothing here decodes it.
        if (view.Format != null)
        {
            view.Format.text = (station.Codec ?? station.Format.ToString()) + (station.isCodecSupported ? "" : " \u2717");
            view.Format.color = station.isCodecSupported ? UITheme.MutedText : DemoLook.Failed;
            view.Format = null;
        }

        view.Player = player;
        var icon = DefaultControls.CreateImage(cell.transform, "Favicon", Color.clear);
        SceneKit.PlaceRight(icon, 84f, 6f, 24f, 24f);
        if (station.Favicon != null)
        {
            icons.Request(station, station.Favicon);
        }

        return new Result(station, cell, player, icon);
    }

    private sealed record Result(RadioStation Station, GameObject Cell, RadioPlayer Player, Image Icon);
}
