using Tunewell.Demo;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio.Model;
using Vantora.Radio.Provider.RadioBrowser;

namespace Vantora.Radio.Demo;

/// <summary>
/// The open directory's search over the stations scene: a name field and tag and country
/// pickers. Results come as the user types: a change waits <see cref="DEBOUNCE_SECONDS"/> for the
/// next key, then one search runs on the thread pool (a newer one cancels it) and its stations
/// go to the <see cref="Grid"/>; an empty search brings the packed list back. Nothing here waits
/// for the network on the main thread. Main thread.
/// </summary>
public class DirectorySearchBar : Component
{
    /// <summary>Seconds after the last change before searching: typing a word costs one search, not one per key.</summary>
    public const float DEBOUNCE_SECONDS = 0.3f;

    /// <summary>Stations a search shows; each cell has a player of its own.</summary>
    public const int RESULTS = 60;

    public DirectoryGrid? Grid;

    /// <summary>The directory asked; owned by the bar and disposed with it.</summary>
    public RadioBrowserClient? Client;

    public InputField? NameField;
    public Dropdown? TagPicker;
    public Dropdown? CountryPicker;
    public Text? Status;

    /// <summary>What the status line says when a search fails; the whole reason shows in a tip over it.</summary>
    public const string FAILED = "The directory search failed: check the network connection.";

    private readonly List<string?> tagValues = [null];
    private readonly List<string?> countryValues = [null];
    private Task<DirectoryResult<DirectoryCategory>>? tags;
    private Task<DirectoryResult<DirectoryCategory>>? countries;
    private Task<DirectoryResult<RadioStation>>? running;
    private CancellationTokenSource? runningCancel;
    private float dueAt = float.NaN;
    private bool pickersAsked;

    /// <summary>Why the last search failed, in full; empty after one that did not.</summary>
    public string failure { get; private set; } = string.Empty;

    /// <summary>A change waits for its search, or a search runs.</summary>
    public bool isSearching => !float.IsNaN(dueAt) || running != null;

    // Two lines of it fit the control height.
    private const int StatusSize = 13;

    /// <summary>Height the bar takes above the grid, its gap below included.</summary>
    public const float HEIGHT = UITheme.ControlHeight + 8f;

    /// <summary>
    /// Builds the bar in the <see cref="HEIGHT"/> above <paramref name="packedList"/>, and a results
    /// view in the list's place that <paramref name="cell"/> fills, <paramref name="columns"/> to a row;
    /// a failure's whole reason shows in <paramref name="tip"/> while the pointer is over the status line.
    /// </summary>
    public static DirectorySearchBar AddTo(RectTransform body, ScrollRect packedList, ObjectTemplate cell, int columns, float rowHeight, ReasonTip tip)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(packedList);
        ArgumentNullException.ThrowIfNull(cell);
        ArgumentNullException.ThrowIfNull(tip);
        var listRect = (RectTransform)packedList.transform;
        var resultsView = DefaultControls.CreateScrollView(body, "Directory Results");
        var resultsRect = (RectTransform)resultsView.transform;
        (resultsRect.anchorMin, resultsRect.anchorMax, resultsRect.pivot) = (listRect.anchorMin, listRect.anchorMax, listRect.pivot);
        (resultsRect.offsetMin, resultsRect.offsetMax) = (listRect.offsetMin, listRect.offsetMax);
        resultsView.scrollSensitivity = packedList.scrollSensitivity;
        resultsView.gameObject.SetActive(false);

        // Like the packed grid, the results' own object is no part of the canvas; their players wait there.
        var grid = new GameObject("Directory Grid").AddComponent<DirectoryGrid>();
        grid.ItemTemplate = cell;
        grid.ColumnCount = columns;
        grid.RowHeight = rowHeight;
        grid.Target = resultsView.content;
        grid.Scroll = resultsView.verticalScrollbar;
        grid.ResultsView = resultsView.gameObject;
        grid.PackedView = packedList.gameObject;

        var holder = SceneKit.Empty(body, "Directory Search");
        var rect = (RectTransform)holder.transform;
        rect.anchorMin = new System.Numerics.Vector2(0f, 1f);
        rect.anchorMax = System.Numerics.Vector2.One;
        rect.pivot = new System.Numerics.Vector2(0f, 1f);
        rect.offsetMin = new System.Numerics.Vector2(listRect.offsetMin.X, listRect.offsetMax.Y);
        rect.offsetMax = new System.Numerics.Vector2(listRect.offsetMax.X, listRect.offsetMax.Y + HEIGHT);

        var bar = holder.gameObject.AddComponent<DirectorySearchBar>();
        bar.Grid = grid;
        bar.Client = new RadioBrowserClient(DirectoryServers.FromEnvironment());
        grid.Client = bar.Client;
        bar.NameField = SceneKit.Field(holder, "Search the radio directory\u2026", "Directory Name Field", 0f, 0f, 300f);
        bar.NameField.onValueChanged.AddListener(_ => bar.Changed());
        bar.TagPicker = Picker(holder, "Directory Tag Picker", "Any tag", 308f, 170f, bar);
        bar.CountryPicker = Picker(holder, "Directory Country Picker", "Any country", 486f, 200f, bar);
        // The rest of the row, two short lines: a reason in full would run past the window's edge.
        bar.Status = SceneKit.Muted(holder, string.Empty, 696f, 0f, 0f, UITheme.ControlHeight, StatusSize);
        bar.Status.name = "Directory Status";
        bar.Status.horizontalOverflow = HorizontalWrapMode.Wrap;
        bar.Status.verticalOverflow = VerticalWrapMode.Truncate;
        var statusRect = bar.Status.rectTransform;
        statusRect.anchorMax = System.Numerics.Vector2.One;
        statusRect.offsetMax = new System.Numerics.Vector2(0f, statusRect.offsetMax.Y);
        bar.Status.raycastTarget = true;
        var hover = bar.Status.gameObject.AddComponent<HoverReason>();
        hover.Reason = () => bar.failure;
        hover.Tip = tip;
        return bar;
    }

    private static Dropdown Picker(Transform holder, string name, string any, float left, float width, DirectorySearchBar bar)
    {
        var picker = DefaultControls.CreateDropdown(holder, [any], name);
        DefaultControls.Place(picker, left, 0f, width, UITheme.ControlHeight);
        picker.maxListHeight = 360f;
        picker.onValueChanged.AddListener(_ => bar.Changed());
        return picker;
    }

    /// <summary>The search changed: it runs once no further change came for <see cref="DEBOUNCE_SECONDS"/>.</summary>
    public void Changed() => dueAt = Time.realtimeSinceStartup + DEBOUNCE_SECONDS;

    /// <summary>The search the fields and pickers describe now.</summary>
    public DirectoryQuery Query() => new()
    {
        Name = NameField?.text,
        Tag = Pick(TagPicker, tagValues),
        CountryCode = Pick(CountryPicker, countryValues),
        Limit = RESULTS,
    };

    protected override void Update()
    {
        // The pickers' lists are asked for when the user first turns to the search, not when the
        // scene opens: a window that is only looked at makes no call to the directory.
        if (!pickersAsked && Client != null && (NameField?.isFocused == true || TagPicker?.isExpanded == true || CountryPicker?.isExpanded == true))
        {
            pickersAsked = true;
            tags = Client.TagsAsync();
            countries = Client.CountriesAsync();
        }

        FillPicker(ref tags, TagPicker, tagValues, c => c.Name + " (" + c.StationCount + ")", c => c.Name);
        FillPicker(ref countries, CountryPicker, countryValues, c => c.Name + " (" + c.Code + ")", c => c.Code);
        if (!float.IsNaN(dueAt) && Time.realtimeSinceStartup >= dueAt)
        {
            dueAt = float.NaN;
            StartSearch();
        }

        if (running is { IsCompleted: true } done)
        {
            running = null;
            Show(DirectoryResult<RadioStation>.Of(done));
        }
    }

    protected override void OnDestroy()
    {
        runningCancel?.Cancel();
        Client?.Dispose();
    }

    private void StartSearch()
    {
        runningCancel?.Cancel();
        runningCancel = null;
        running = null;
        var query = Query();
        if (Client == null || (string.IsNullOrWhiteSpace(query.Name) && query.Tag == null && query.CountryCode == null))
        {
            Grid?.ShowPacked();
            failure = string.Empty;
            SetStatus(string.Empty);
            return;
        }

        runningCancel = new CancellationTokenSource();
        running = Client.SearchAsync(query, runningCancel.Token);
        SetStatus("Searching\u2026");
    }

    private void Show(DirectoryResult<RadioStation> result)
    {
        failure = result.Error ?? string.Empty;
        if (!result.isSuccess)
        {
            SetStatus(FAILED);
            return;
        }

        Grid?.Show(result.Items);
        SetStatus(result.Items.Count == 0 ? "No station matches: try fewer letters, another tag or country."
            : result.Items.Count + " stations from the directory" + (result.Items.Count == RESULTS ? " (the first " + RESULTS + ")" : string.Empty));
    }

    private static void FillPicker(ref Task<DirectoryResult<DirectoryCategory>>? list, Dropdown? picker, List<string?> values,
        Func<DirectoryCategory, string> label, Func<DirectoryCategory, string?> value)
    {
        if (list is not { IsCompleted: true } done)
        {
            return;
        }

        list = null;
        var result = DirectoryResult<DirectoryCategory>.Of(done);
        if (picker == null || !result.isSuccess)
        {
            return;
        }

        // A picker lists what people pick from; the long tail of one-station entries would drown it.
        foreach (var category in result.Items.Where(c => value(c) != null).Take(80))
        {
            picker.AddOptions([label(category)]);
            values.Add(value(category));
        }
    }

    private static string? Pick(Dropdown? picker, List<string?> values) =>
        picker != null && picker.value > 0 && picker.value < values.Count ? values[picker.value] : null;

    private void SetStatus(string text)
    {
        if (Status != null)
        {
            Status.text = text;
        }
    }
}
