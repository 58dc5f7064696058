using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// Builds ready-to-use controls with their parts (backgrounds, labels, handles) in the colours of
/// <see cref="UITheme"/>, as a scene would hold them. Every control comes at a sensible size in the
/// middle of its parent; place it with <see cref="Place"/> or its <see cref="RectTransform"/>.
/// Main thread only.
/// </summary>
public static class DefaultControls
{
    /// <summary>A canvas on a new root object that scales a layout designed for <paramref name="referenceResolution"/> (zero: pixel for pixel).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", Vector2 referenceResolution = default)
    {
        // The null parent makes this a root object and NewObject gives it a RectTransform;
        // Canvas.Fit returns without doing anything if either is missing.
        var canvas = NewObject(name, null).gameObject.AddComponent<Canvas>();
        // Assigning this runs Canvas.Fit. For 800 x 600 in a 1600 x 1200 window the scale becomes
        // 2 and the canvas measures 800 x 600 units; with zero in either component, scaleFactor is
        // used instead.
        canvas.referenceResolution = referenceResolution;
        return canvas;
    }

    /// <summary>A coloured rectangle covering the parent.</summary>
    public static Image CreatePanel(Transform parent, string name = "Panel", Color? color = null)
    {
        var rect = NewObject(name, parent);
        rect.Stretch();
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color ?? UITheme.Panel;
        return image;
    }

    /// <summary>Makes an image under <paramref name="parent"/>, plain white unless given a color or sprite. Main thread.</summary>
    public static Image CreateImage(Transform parent, string name = "Image", Color? color = null, Sprite? sprite = null)
    {
        var image = NewObject(name, parent).gameObject.AddComponent<Image>();
        image.color = color ?? Color.white;
        image.sprite = sprite;
        return image;
    }

    /// <summary>Makes a text label under <paramref name="parent"/>; the font size is in UI units. Main thread.</summary>
    public static Text CreateText(Transform parent, string text, string name = "Text", int fontSize = UITheme.FontSize, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var rect = NewObject(name, parent);
        rect.sizeDelta = new Vector2(160f, UITheme.ControlHeight);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = UITheme.TextColor;
        // Text lets the pointer through, so a click on a label reaches the control behind it. Set
        // this back to true for a text that must catch the pointer itself.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Makes a button with a centred label under <paramref name="parent"/>. Main thread.</summary>
    public static Button CreateButton(Transform parent, string label, string name = "Button")
    {
        var rect = NewObject(name, parent);
        rect.sizeDelta = new Vector2(160f, UITheme.ControlHeight);
        var background = rect.gameObject.AddComponent<Image>();
        background.color = UITheme.Control;
        var button = rect.gameObject.AddComponent<Button>();
        button.colors = UITheme.ControlColors;
        button.targetGraphic = background;
        var text = CreateText(rect, label, "Text", alignment: TextAnchor.MiddleCenter);
        text.rectTransform.Stretch(new Vector2(6f, 2f), new Vector2(6f, 2f));
        return button;
    }

    /// <summary>Makes a check box with a label under <paramref name="parent"/>, off. Main thread.</summary>
    public static Toggle CreateToggle(Transform parent, string label, string name = "Toggle")
    {
        var rect = NewObject(name, parent);
        rect.sizeDelta = new Vector2(160f, UITheme.ControlHeight - 6f);
        var hitArea = rect.gameObject.AddComponent<Image>();
        // An invisible image over the whole row gives the pointer something to hit beside the box,
        // since the label and the check mark both ignore it.
        hitArea.color = Color.clear;
        var toggle = rect.gameObject.AddComponent<Toggle>();
        toggle.colors = UITheme.ControlColors;

        var box = CreateImage(rect, "Background", UITheme.Control);
        // The row is ControlHeight - 6 high, so the box is 4 units lower than the row and, being
        // centred, leaves 2 units above and below.
        var boxSize = UITheme.ControlHeight - 10f;
        AnchorLeft(box.rectTransform, 0f, boxSize, boxSize);
        toggle.targetGraphic = box;
        var check = CreateImage(box.transform, "Checkmark", UITheme.Accent);
        check.rectTransform.Stretch(new Vector2(4f), new Vector2(4f));
        check.raycastTarget = false;
        toggle.graphic = check;

        var text = CreateText(rect, label, "Label");
        // Starts the label 8 units after the box's right edge; the box itself begins at the row's
        // left edge.
        text.rectTransform.Stretch(new Vector2(boxSize + 8f, 0f), Vector2.Zero);
        return toggle;
    }

    /// <summary>Makes a horizontal slider from 0 to 1 with a fill and a handle under <paramref name="parent"/>. Main thread.</summary>
    public static Slider CreateSlider(Transform parent, string name = "Slider")
    {
        var rect = NewObject(name, parent);
        rect.sizeDelta = new Vector2(160f, 20f);
        var slider = rect.gameObject.AddComponent<Slider>();
        slider.colors = UITheme.ControlColors;

        var background = CreateImage(rect, "Background", UITheme.Track);
        background.rectTransform.Stretch(new Vector2(0f, 6f), new Vector2(0f, 6f));

        var fillArea = NewObject("Fill Area", rect);
        // The 5 and 15 unit side insets leave 140 of the default 160 units, the same length as the
        // handle's area below, so fill and handle have equal distances to cover. Change the two
        // pairs of insets together.
        fillArea.Stretch(new Vector2(5f, 6f), new Vector2(15f, 6f));
        var fill = CreateImage(fillArea, "Fill", UITheme.Accent);
        fill.raycastTarget = false;
        fill.rectTransform.sizeDelta = new Vector2(10f, 0f);

        var handleArea = NewObject("Handle Slide Area", rect);
        // The inset of 10 is half the handle's width of 20, so a handle centred on either end of
        // this area stays within the slider's edges.
        handleArea.Stretch(new Vector2(10f, 0f), new Vector2(10f, 0f));
        var handle = CreateImage(handleArea, "Handle", UITheme.TextColor);
        handle.rectTransform.sizeDelta = new Vector2(20f, 0f);

        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return slider;
    }

    /// <summary>Makes a scrollbar running in <paramref name="direction"/> under <paramref name="parent"/>. Main thread.</summary>
    public static Scrollbar CreateScrollbar(Transform parent, AxisDirection direction = AxisDirection.BottomToTop, string name = "Scrollbar")
    {
        var rect = NewObject(name, parent);
        // The long side follows the axis: 160 x 14 for the horizontal directions, 14 x 160 for the
        // vertical ones.
        rect.sizeDelta = direction.Axis() == 0 ? new Vector2(160f, 14f) : new Vector2(14f, 160f);
        var background = rect.gameObject.AddComponent<Image>();
        background.color = UITheme.Track;
        var scrollbar = rect.gameObject.AddComponent<Scrollbar>();
        scrollbar.colors = UITheme.ControlColors;

        var area = NewObject("Sliding Area", rect);
        area.Stretch(new Vector2(2f), new Vector2(2f));
        // Only red, green and blue are replaced; the alpha remains that of UITheme.Control.
        var handle = CreateImage(area, "Handle", UITheme.Control with { r = 0.4f, g = 0.43f, b = 0.5f });
        // With a zero size delta the handle's size comes from its anchors alone.
        handle.rectTransform.sizeDelta = Vector2.Zero;
        scrollbar.targetGraphic = handle;
        scrollbar.direction = direction;
        scrollbar.handleRect = handle.rectTransform;
        return scrollbar;
    }

    /// <summary>Makes a one-line text field showing <paramref name="placeholderText"/> while empty under <paramref name="parent"/>. Main thread.</summary>
    public static InputField CreateInputField(Transform parent, string placeholderText = "Enter text...", string name = "InputField")
    {
        var rect = NewObject(name, parent);
        rect.sizeDelta = new Vector2(200f, UITheme.ControlHeight);
        var background = rect.gameObject.AddComponent<Image>();
        background.color = UITheme.Track;
        var field = rect.gameObject.AddComponent<InputField>();
        field.colors = UITheme.ControlColors;
        field.targetGraphic = background;

        // Placeholder and text get identical insets, so typed text begins where the hint does. The
        // text is created second and is therefore in front.
        var placeholder = CreateText(rect, placeholderText, "Placeholder");
        placeholder.rectTransform.Stretch(new Vector2(8f, 2f), new Vector2(8f, 2f));
        placeholder.color = UITheme.MutedText;
        placeholder.fontStyle = FontStyle.Italic;
        var text = CreateText(rect, string.Empty, "Text");
        text.rectTransform.Stretch(new Vector2(8f, 2f), new Vector2(8f, 2f));
        field.placeholder = placeholder;
        field.textComponent = text;
        return field;
    }

    /// <summary>A scroll area with a vertical scroll bar; add items under <see cref="ScrollRect.content"/>, whose height sets how far it scrolls.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name = "Scroll View")
    {
        var rect = NewObject(name, parent);
        rect.sizeDelta = new Vector2(240f, 200f);
        var background = rect.gameObject.AddComponent<Image>();
        background.color = UITheme.Track;
        var scroll = rect.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var viewport = NewObject("Viewport", rect);
        // Keeps 16 units free on the right for the scroll bar, which takes up the strip from 1 to
        // 15 units from that edge.
        viewport.Stretch(Vector2.Zero, new Vector2(16f, 0f));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = NewObject("Content", viewport);
        // Anchored along the viewport's top edge with its pivot there, the content takes the
        // viewport's width and grows downwards when its height is raised. The initial 400 units
        // are twice the default view height of 200.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0f, 1f);
        content.sizeDelta = new Vector2(0f, 400f);
        content.anchoredPosition = Vector2.Zero;

        var bar = CreateScrollbar(rect, AxisDirection.BottomToTop);
        var barRect = RectOf(bar);
        barRect.anchorMin = new Vector2(1f, 0f);
        barRect.anchorMax = Vector2.One;
        barRect.pivot = new Vector2(1f, 0.5f);
        // The anchors span the full height, so -4 makes the bar 4 units shorter than the view: 196
        // at the default 200.
        barRect.sizeDelta = new Vector2(14f, -4f);
        barRect.anchoredPosition = new Vector2(-1f, 0f);

        scroll.viewport = viewport;
        scroll.content = content;
        scroll.verticalScrollbar = bar;
        return scroll;
    }

    /// <summary>Makes a drop-down list of <paramref name="options"/> under <paramref name="parent"/>, the first one chosen. Main thread.</summary>
    public static Dropdown CreateDropdown(Transform parent, IEnumerable<string>? options = null, string name = "Dropdown")
    {
        var rect = NewObject(name, parent);
        rect.sizeDelta = new Vector2(200f, UITheme.ControlHeight);
        var background = rect.gameObject.AddComponent<Image>();
        background.color = UITheme.Control;
        var dropdown = rect.gameObject.AddComponent<Dropdown>();
        dropdown.colors = UITheme.ControlColors;
        dropdown.targetGraphic = background;

        var label = CreateText(rect, string.Empty, "Label");
        // The right inset of 28 clears the arrow, which covers 4 to 24 units from the right edge,
        // and leaves a gap of 4.
        label.rectTransform.Stretch(new Vector2(10f, 2f), new Vector2(28f, 2f));
        var arrow = CreateText(rect, "\u25BC", "Arrow", 12, TextAnchor.MiddleCenter);
        AnchorRight(arrow.rectTransform, 4f, 20f, UITheme.ControlHeight);
        dropdown.captionText = label;
        // Null skips the call altogether; an empty sequence is still passed on.
        if (options != null)
        {
            dropdown.AddOptions(options);
        }

        return dropdown;
    }

    /// <summary>Places a UI element by its top-left corner, in UI units from the parent's top-left corner (y down).</summary>
    public static void Place(Component element, float left, float top, float width, float height)
    {
        // Anchors and pivot are overwritten, so an element that was stretched, such as a panel,
        // stops following its parent's size.
        ArgumentNullException.ThrowIfNull(element);
        var rect = RectOf(element);
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(width, height);
        // UI coordinates grow upwards, hence the sign change: left 10 and top 20 give (10, -20).
        rect.anchoredPosition = new Vector2(left, -top);
    }

    /// <summary>
    /// Passing a RectTransform to the constructor is what makes the cast on return valid. A null
    /// parent leaves the object at the root, as CreateCanvas needs.
    /// </summary>
    internal static RectTransform NewObject(string name, Transform? parent)
    {
        var gameObject = new GameObject(name, new RectTransform());
        gameObject.transform.SetParent(parent);
        return (RectTransform)gameObject.transform;
    }

    /// <summary>
    /// Throws for a component whose object has a plain transform, before Place has changed
    /// anything.
    /// </summary>
    private static RectTransform RectOf(Component component) => component.transform as RectTransform
        ?? throw new ArgumentException("'" + component.name + "' is not a UI element.", nameof(component));

    /// <summary>
    /// Centres the rectangle vertically on the parent's left edge, with inset as the gap. Both
    /// anchors coincide, so width and height are the actual size.
    /// </summary>
    private static void AnchorLeft(RectTransform rect, float inset, float width, float height)
    {
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(0f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(inset, 0f);
    }

    private static void AnchorRight(RectTransform rect, float inset, float width, float height)
    {
        rect.anchorMin = new Vector2(1f, 0.5f);
        rect.anchorMax = new Vector2(1f, 0.5f);
        rect.pivot = new Vector2(1f, 0.5f);
        rect.sizeDelta = new Vector2(width, height);
        // Negative because x grows to the right: an inset of 4 puts the right edge 4 units inside
        // the parent's.
        rect.anchoredPosition = new Vector2(-inset, 0f);
    }
}
