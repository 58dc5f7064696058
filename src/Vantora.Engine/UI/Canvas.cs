using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// The root of a UI tree: its object's <see cref="RectTransform"/> covers the window, and every
/// UI object below it is drawn over the 3D view, later siblings in front of earlier ones.
/// Canvases are drawn in <see cref="sortingOrder"/>, the highest in front. A canvas must sit on a
/// root object. Main thread only.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> live = [];
    private float scale = 1f;
    private Vector2 referenceSize;
    private float matchHeight = 0.5f;
    private ScreenMatchMode matchMode;
    private int order;

    /// <summary>Live canvases, back to front.</summary>
    public static IReadOnlyList<Canvas> all => live;

    /// <summary>Canvases with a higher order are drawn in front and hit first.</summary>
    public int sortingOrder
    {
        get => order;
        set
        {
            order = value;
            Sort();
        }
    }

    /// <summary>Pixels per UI unit when no reference resolution is set.</summary>
    public float scaleFactor
    {
        get => scale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            scale = value;
            Fit();
        }
    }

    /// <summary>
    /// The window size the layout was designed for; when set (not zero), the scale follows the window
    /// so the layout keeps its proportions. <see cref="matchWidthOrHeight"/> weighs width (0) against height (1).
    /// </summary>
    public Vector2 referenceResolution
    {
        get => referenceSize;
        set
        {
            referenceSize = value;
            Fit();
        }
    }

    /// <summary>How the window size is compared with <see cref="referenceResolution"/> to choose the scale.</summary>
    public ScreenMatchMode screenMatchMode
    {
        get => matchMode;
        set
        {
            matchMode = value;
            Fit();
        }
    }

    /// <summary>How far the scale follows the height rather than the width, 0..1 (0 width only, 1 height only).</summary>
    public float matchWidthOrHeight
    {
        get => matchHeight;
        set
        {
            matchHeight = Math.Clamp(value, 0f, 1f);
            Fit();
        }
    }

    /// <summary>The scale in use: pixels per UI unit.</summary>
    public float effectiveScale { get; private set; } = 1f;

    /// <summary>The transform that covers the window.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException("A canvas needs an object made with a RectTransform.");

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        live.Add(this);
        Sort();
        Screen.resized += OnScreenResized;
        Fit();
        if (EventSystem.current == null)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        live.Remove(this);
        Screen.resized -= OnScreenResized;
    }

    /// <summary>Makes the canvas cover the window at the current scale.</summary>
    internal void Fit()
    {
        if (transform is not RectTransform rectTransform || transform.parent != null)
        {
            return;
        }

        effectiveScale = referenceSize.X <= 0f || referenceSize.Y <= 0f ? scale
            : matchMode == ScreenMatchMode.Expand ? Math.Min(Screen.width / referenceSize.X, Screen.height / referenceSize.Y)
            : MathF.Pow(2f, float.Lerp(MathF.Log2(Screen.width / referenceSize.X), MathF.Log2(Screen.height / referenceSize.Y), matchHeight));
        var screenSize = new Vector2(Screen.width, Screen.height);
        rectTransform.localScale = new Vector3(effectiveScale, effectiveScale, 1f);
        rectTransform.anchorMin = Vector2.Zero;
        rectTransform.anchorMax = Vector2.Zero;
        rectTransform.pivot = new Vector2(0.5f);
        rectTransform.anchoredPosition = screenSize / 2f;
        rectTransform.sizeDelta = screenSize / effectiveScale;
    }

    private void OnScreenResized(int width, int height) => Fit();

    private static void Sort()
    {
        // A stable sort keeps canvases of the same order in the order they came alive.
        var sorted = live.OrderBy(c => c.order).ToArray();
        live.Clear();
        live.AddRange(sorted);
    }
}
