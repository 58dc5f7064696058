using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>: a click (or Return) opens the list over everything else on
/// its canvas, below the control or above it where there is no room; picking an entry sets
/// <see cref="value"/> and closes it, as does a click anywhere else. A long list scrolls.
/// Main thread only.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    private int current;
    private GameObject? blocker;
    private GameObject? list;

    /// <summary>The entries to choose from, in the order shown. Main thread.</summary>
    public List<OptionData> options { get; } = [];

    /// <summary>The label that shows the chosen entry.</summary>
    public Text? captionText { get; set; }

    /// <summary>Raised with the new index whenever it changes.</summary>
    public UIEvent<int> onValueChanged { get; } = new();

    /// <summary>Height of one entry of the open list, in UI units.</summary>
    public float itemHeight { get; set; } = 28f;

    /// <summary>The open list is at most this tall; longer lists scroll.</summary>
    public float maxListHeight { get; set; } = 240f;

    /// <summary>The chosen entry's index, held within the options (0 without any).</summary>
    public int value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>Whether the list of entries is open.</summary>
    public bool isExpanded => list != null;

    /// <summary>Adds an entry for each text, at the end. Main thread.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    /// <summary>Adds the entries, at the end. Main thread.</summary>
    public void AddOptions(IEnumerable<OptionData> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        options.AddRange(entries);
        RefreshShownValue();
    }

    /// <summary>Removes every entry. Main thread.</summary>
    public void ClearOptions()
    {
        options.Clear();
        current = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen entry's text in the caption (after the options were changed directly).</summary>
    public void RefreshShownValue()
    {
        if (captionText != null)
        {
            captionText.text = current < options.Count ? options[current].text : string.Empty;
        }
    }

    /// <summary>Changes the choice without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            Toggle();
        }
    }

    /// <inheritdoc />
    public void OnSubmit() => Toggle();

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (list != null || !isActiveAndEnabled || !IsInteractable() || options.Count == 0)
        {
            return;
        }

        var canvas = transform.root.gameObject.GetComponent<Canvas>();
        if (canvas == null)
        {
            return;
        }

        var root = canvas.rectTransform;
        blocker = CreateBlocker(root);
        list = CreateList(root);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        GameObject.Destroy(list);
        GameObject.Destroy(blocker);
        list = null;
        blocker = null;
    }

    /// <inheritdoc />
    protected internal override void Start() => RefreshShownValue();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => Hide();

    private void Toggle()
    {
        if (list != null)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    private void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (index == current)
        {
            return;
        }

        current = index;
        RefreshShownValue();
        if (notify)
        {
            onValueChanged.Invoke(index);
        }
    }

    private GameObject CreateBlocker(RectTransform root)
    {
        var image = DefaultControls.CreatePanel(root, "Blocker", Color.clear);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(Hide);
        return image.gameObject;
    }

    private GameObject CreateList(RectTransform root)
    {
        const float padding = 4f;
        var contentHeight = options.Count * itemHeight;
        var listHeight = Math.Min(contentHeight, maxListHeight) + (2f * padding);

        // The control's corners in the canvas's own units decide where the list goes.
        var own = ((RectTransform)transform).GetScreenRect();
        var lowerLeft = root.ScreenToLocal(own.min);
        var upperRight = root.ScreenToLocal(own.max);
        var rootRect = root.rect;
        var opensDown = lowerLeft.Y - listHeight >= rootRect.yMin || upperRight.Y + listHeight > rootRect.yMax;

        var scroll = DefaultControls.CreateScrollView(root, "Dropdown List");
        var listRect = (RectTransform)scroll.transform;
        listRect.anchorMin = Vector2.Zero;
        listRect.anchorMax = Vector2.Zero;
        listRect.pivot = new Vector2(0f, opensDown ? 1f : 0f);
        listRect.sizeDelta = new Vector2(upperRight.X - lowerLeft.X, listHeight);
        listRect.anchoredPosition = new Vector2(lowerLeft.X - rootRect.xMin, (opensDown ? lowerLeft.Y : upperRight.Y) - rootRect.yMin);
        scroll.GetComponent<Image>()!.color = UITheme.Panel with { a = 1f };
        scroll.viewport.Stretch(new Vector2(padding), new Vector2(contentHeight > maxListHeight ? 18f : padding, padding));
        var bar = scroll.verticalScrollbar!;
        bar.gameObject.SetActive(contentHeight > maxListHeight);

        var content = scroll.content!;
        content.sizeDelta = new Vector2(0f, contentHeight);
        for (var i = 0; i < options.Count; i++)
        {
            CreateItem(content, i);
        }

        // Open with the chosen entry in view.
        if (contentHeight > maxListHeight && options.Count > 1)
        {
            scroll.verticalNormalizedPosition = 1f - (current / (float)(options.Count - 1));
        }

        return scroll.gameObject;
    }

    private void CreateItem(RectTransform content, int index)
    {
        var button = DefaultControls.CreateButton(content, options[index].text, "Item " + index + ": " + options[index].text);
        var rect = (RectTransform)button.transform;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, itemHeight);
        rect.anchoredPosition = new Vector2(0f, -index * itemHeight);
        button.GetComponent<Image>()!.color = index == current ? UITheme.Accent : UITheme.Panel with { a = 1f };
        var label = button.GetComponentInChildren<Text>(true)!;
        label.alignment = TextAnchor.MiddleLeft;
        button.onClick.AddListener(() =>
        {
            Set(index, true);
            Hide();
        });
    }
}
