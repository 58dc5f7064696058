/*
 * Builds two windows of sound controls and wires them to the components that run them. AddTo is
 * the entry: BuildWindow makes each frame, a Fill method adds a controller and its rows, and the
 * corner buttons and the hint come last. From then on control runs through listeners, from a press
 * or drag to WindowManager, UIFocus or UIDrag, and from a slider or toggle to its controller. Rows
 * are placed by the child order BuildWindow leaves, so a frame must exist before it is filled.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>
/// Puts the two sliding windows that adjust every sound of a scene (audio sources, audio filters)
/// on a canvas, with a button for each in the bottom-right corner and a hint above them that fades
/// out a few seconds after the scene opens. Each window can be dragged by its title, resized by
/// its bottom-right corner and brought to the front with a press. Main thread, while a scene is built.
/// </summary>
public static class AudioWindows
{
    public const string SourcesWindowName = "Audio Sources Window";
    public const string FiltersWindowName = "Audio Filters Window";

    private const float HeaderHeight = 32f;
    private const float RowHeight = 34f;
    private const float Margin = 16f;
    private const float PanelWidth = 420f;
    private const float GripSize = 16f;

    /// <summary>Adds the windows, their buttons and the hint to <paramref name="canvas"/>.</summary>
    public static AudioWindowSet AddTo(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = canvas.transform;
        var manager = canvas.GetComponent<UIWindowManager>() ?? canvas.gameObject.AddComponent<UIWindowManager>();

        // The row count only sets the panel's height, so it must match the indexes the Fill method
        // uses: 0 to 4 here, 0 to 8 for the filters.
        var sources = BuildWindow(root, SourcesWindowName, "Audio sources", 5, new Vector2(0f, 0.5f), -PanelWidth, canvas.name);
        FillSourceControls(sources);
        var filters = BuildWindow(root, FiltersWindowName, "Audio filters", 9, new Vector2(1f, 0.5f), PanelWidth, canvas.name);
        FillFilterControls(filters);
        // ChangeState dims and blocks only the windows in this list.
        manager.Windows.Add(sources.gameObject);
        manager.Windows.Add(filters.gameObject);

        var filtersButton = CornerButton(root, "Audio filters", "Audio Filters Button", 0f, filters);
        var sourcesButton = CornerButton(root, "Audio sources", "Audio Sources Button", 1f, sources);
        var hint = BuildHint(root);
        // Both windows and both buttons share a type, so swapped arguments would still compile.
        return new AudioWindowSet(sources, filters, hint, sourcesButton, filtersButton);
    }

    /// <summary>A window placed off the screen's edge, from where it slides in; its panel has the header, the grip and the blocker.</summary>
    private static WindowManager BuildWindow(Transform canvas, string name, string title, int rows, Vector2 anchor, float outside, string managerName)
    {
        var window = new GameObject(name, new RectTransform());
        window.transform.SetParent(canvas);
        var windowRect = (RectTransform)window.transform;
        windowRect.anchorMin = anchor;
        windowRect.anchorMax = anchor;
        // Without a size the window is a point the panel is centred on, so sliding that point to
        // the middle of the screen centres the panel.
        windowRect.sizeDelta = Vector2.Zero;
        // WindowManager.Start takes this as the place to slide back to. At -420 from the left
        // edge, a panel 420 wide spans -630 to -210, wholly outside.
        windowRect.anchoredPosition = new Vector2(outside, 0f);

        var height = HeaderHeight + (rows * RowHeight) + Margin;
        var panel = DefaultControls.CreateImage(window.transform, WindowParts.PanelName, UITheme.Panel with { a = 1f });
        var panelRect = panel.rectTransform;
        // The top-left pivot holds that corner still while UIResize changes the size, so the panel
        // grows right and down. The position below offsets it by half the size to centre it.
        panelRect.pivot = new Vector2(0f, 1f);
        panelRect.sizeDelta = new Vector2(PanelWidth, height);
        panelRect.anchoredPosition = new Vector2(-PanelWidth / 2f, height / 2f);
        // UIResize lets the panel shrink to 160 high, less than its rows need, so what no longer
        // fits is clipped.
        panel.gameObject.AddComponent<RectMask2D>();

        var manager = window.AddComponent<WindowManager>();
        // WindowManager looks this component up once, in Prepare, and keeps the result, so it must
        // be here before the window first starts, opens or closes.
        var focus = window.AddComponent<UIFocus>();
        // UIFocus finds the manager by this object name; without a match the other windows are not
        // dimmed.
        focus.ManagerName = managerName;
        var drag = window.AddComponent<UIDrag>();
        panel.gameObject.AddComponent<EventTrigger>().On(EventTriggerType.PointerDown).AddListener(_ => focus.OnPanelEnter());

        var header = DefaultControls.CreateImage(panel.transform, WindowParts.HeaderName, UITheme.Accent);
        var headerRect = header.rectTransform;
        headerRect.anchorMin = new Vector2(0f, 1f);
        headerRect.anchorMax = Vector2.One;
        headerRect.pivot = new Vector2(0.5f, 1f);
        headerRect.sizeDelta = new Vector2(0f, HeaderHeight);
        headerRect.anchoredPosition = Vector2.Zero;
        var headerEvents = header.gameObject.AddComponent<EventTrigger>();
        // The grab is taken at the press, so the window does not jump by the drag threshold.
        headerEvents.On(EventTriggerType.PointerDown).AddListener(_ =>
        {
            focus.OnPanelEnter();
            drag.BeginDrag();
        });
        // UIDrag adds the offset stored at the press: a window at (500, 300) grabbed at (450, 400)
        // stores (50, -100), so a pointer at (460, 410) puts it at (510, 310).
        headerEvents.On(EventTriggerType.Drag).AddListener(_ => drag.OnDrag());
        var caption = DefaultControls.CreateText(header.transform, "<b>" + title + "</b>", "Title");
        caption.rectTransform.Stretch(new Vector2(12f, 0f), new Vector2(44f, 0f));
        var close = DefaultControls.CreateButton(header.transform, "\u2715", "Close Button");
        Anchor(close.transform, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(32f, 26f));
        close.onClick.AddListener(manager.ClosePanel);

        // Last but one and last: the grip over the content, the blocker over everything.
        var grip = DefaultControls.CreateImage(panel.transform, "Resize Grip", UITheme.MutedText);
        Anchor(grip.transform, new Vector2(1f, 0f), Vector2.Zero, new Vector2(GripSize, GripSize));
        // UIResize.Awake takes the parent's size as the base for its limits, so the panel is sized
        // before this.
        grip.gameObject.AddComponent<UIResize>();

        var blocker = DefaultControls.CreatePanel(panel.transform, WindowParts.BlockerName, new Color(0f, 0f, 0f, 0.35f));
        blocker.gameObject.SetActive(false);
        return manager;
    }

    private static void FillSourceControls(WindowManager window)
    {
        // The controller sits on the window object, not on the panel that WindowManager hides, so
        // its Update can gather the sources while the window is closed.
        var controller = window.gameObject.AddComponent<AudioSourceController>();
        var content = ContentOf(window);
        Toggle(content, 0, "Mute", controller.Mute, controller.MuteEnabled);
        Toggle(content, 1, "Loop", controller.Loop, controller.LoopEnabled);
        controller.VolumeText = Slider(content, 2, "Volume", 0f, 1f, controller.Volume, "0.00", controller.VolumeChanged);
        controller.PitchText = Slider(content, 3, "Pitch", 0f, 3f, controller.Pitch, "0.00", controller.PitchChanged);
        controller.StereoPanText = Slider(content, 4, "Stereo pan", -1f, 1f, controller.StereoPan, "0.00", controller.StereoPanChanged);
    }

    private static void FillFilterControls(WindowManager window)
    {
        var controller = window.gameObject.AddComponent<AudioFilterController>();
        var content = ContentOf(window);
        var reverbRow = LabelledRow(content, 0, "Reverb");
        var reverb = DefaultControls.CreateDropdown(reverbRow, name: "Reverb Dropdown");
        Fill(reverb.transform);
        reverb.onValueChanged.AddListener(controller.ReverbFilterDropdownChanged);
        controller.ReverbFilterDropdown = reverb;
        Toggle(content, 1, "Chorus", controller.ChorusFilter, controller.ChorusFilterEnabled);
        Toggle(content, 2, "Echo", controller.EchoFilter, controller.EchoFilterEnabled);
        Toggle(content, 3, "Distortion", controller.DistortionFilter, controller.DistortionFilterEnabled);
        controller.DistortionText = Slider(content, 4, "Level", 0f, 1f, controller.DistortionFilterValue, "0.00", controller.DistortionFilterChanged);
        Toggle(content, 5, "Low-pass", controller.LowpassFilter, controller.LowPassFilterEnabled);
        controller.LowpassText = Slider(content, 6, "Cut-off (Hz)", 10f, 22000f, controller.LowpassFilterValue, "0", controller.LowPassFilterChanged);
        Toggle(content, 7, "High-pass", controller.HighpassFilter, controller.HighPassFilterEnabled);
        controller.HighpassText = Slider(content, 8, "Cut-off (Hz)", 10f, 22000f, controller.HighpassFilterValue, "0", controller.HighPassFilterChanged);
    }

    /// <summary>
    /// Relies on BuildWindow having made the panel under the name looked up here.
    /// </summary>
    private static Transform ContentOf(WindowManager window) => WindowParts.Panel(window.gameObject)!.transform;

    /// <summary>A row of the panel, stretched with it.</summary>
    private static RectTransform Row(Transform panel, int index, string name)
    {
        var rowObject = new GameObject(name + " Row", new RectTransform());
        // The row joins after the header, grip and blocker. The first makes four children and
        // moves to index 1, the second makes five and moves to 2, so rows keep their call order.
        rowObject.transform.SetParent(panel);
        var row = (RectTransform)rowObject.transform;
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = Vector2.One;
        row.pivot = new Vector2(0.5f, 1f);
        row.sizeDelta = new Vector2(-2f * 12f, RowHeight - 6f);
        // Measured down from the panel's top: row 0 starts at 40, row 4 at 176 and ends at 204 in
        // a panel 218 high.
        row.anchoredPosition = new Vector2(0f, -(HeaderHeight + 8f + (index * RowHeight)));
        // The grip and the blocker, the two children before this row, stay in front of it.
        row.SetSiblingIndex(panel.childCount - 3);
        return row;
    }

    /// <summary>A row with a label on the left and room for a control right of it.</summary>
    private static RectTransform LabelledRow(Transform panel, int index, string label)
    {
        var row = Row(panel, index, label);
        var text = DefaultControls.CreateText(row, label, "Label", 14);
        text.color = UITheme.MutedText;
        text.rectTransform.anchorMin = Vector2.Zero;
        text.rectTransform.anchorMax = new Vector2(0f, 1f);
        text.rectTransform.pivot = new Vector2(0f, 0.5f);
        // The width is fixed, so a wider panel gives its extra room to the control.
        text.rectTransform.sizeDelta = new Vector2(110f, 0f);
        text.rectTransform.anchoredPosition = Vector2.Zero;
        return row;
    }

    private static void Toggle(Transform panel, int index, string label, bool isOn, Action<bool> changed)
    {
        var row = Row(panel, index, label);
        var toggle = DefaultControls.CreateToggle(row, label, label + " Toggle");
        ((RectTransform)toggle.transform).Stretch();
        // Set before the listener is added, so building the panel does not call the controller.
        toggle.isOn = isOn;
        toggle.onValueChanged.AddListener(changed);
    }

    private static Text Slider(Transform panel, int index, string label, float min, float max, float value, string format, Action<float> changed)
    {
        var row = LabelledRow(panel, index, label);
        var slider = DefaultControls.CreateSlider(row, label + " Slider");
        // The left inset is the label's 110 plus a gap of 8, the right one the value's 60 plus 4.
        // A row 396 wide leaves the slider 214.
        Fill(slider.transform, new Vector2(118f, 4f), new Vector2(64f, 4f));
        slider.minValue = min;
        slider.maxValue = max;
        slider.value = value;
        // The format shapes this first text only. The controller writes the later ones, so the two
        // must agree, as "0.00" does with AudioSourceController.Show.
        var shown = DefaultControls.CreateText(row, value.ToString(format, System.Globalization.CultureInfo.InvariantCulture), label + " Value", 14, TextAnchor.MiddleRight);
        Anchor(shown.transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(60f, RowHeight - 6f));
        slider.onValueChanged.AddListener(changed);
        return shown;
    }

    /// <summary>Stretches a control over its row, right of the label.</summary>
    private static void Fill(Transform control, Vector2? insetMin = null, Vector2? insetMax = null) =>
        ((RectTransform)control).Stretch(insetMin ?? new Vector2(118f, 0f), insetMax ?? Vector2.Zero);

    private static void Anchor(Transform element, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)element;
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        // With the pivot equal to the anchor, the position is the gap between the same point of
        // element and parent: anchor (1, 0) and a zero position fill the bottom-right corner, and
        // a negative x moves inwards.
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }

    private static Button CornerButton(Transform canvas, string label, string name, float slot, WindowManager window)
    {
        const float width = 150f;
        var button = DefaultControls.CreateButton(canvas, label, name);
        // Slot 0 ends 16 from the right edge and slot 1 at 16 + 158 = 174, which leaves 8 between
        // the buttons.
        Anchor(button.transform, new Vector2(1f, 0f), new Vector2(-Margin - (slot * (width + 8f)), Margin), new Vector2(width, UITheme.ControlHeight));
        button.onClick.AddListener(window.SwitchPanel);
        return button;
    }

    private static UIHint BuildHint(Transform canvas)
    {
        var hint = DefaultControls.CreatePanel(canvas, "Audio Windows Hint");
        // As wide as both buttons and their gap: 150 + 8 + 150 = 308.
        Anchor(hint.transform, new Vector2(1f, 0f), new Vector2(-Margin, Margin + UITheme.ControlHeight + 8f), new Vector2(308f, 56f));
        hint.raycastTarget = false;
        var group = hint.gameObject.AddComponent<CanvasGroup>();
        // Together with the image's raycast target being off, this lets presses through to what
        // lies under the hint.
        group.blocksRaycasts = false;
        var text = DefaultControls.CreateText(hint.transform, "These buttons open windows over every sound:\ndrag one by its title, resize it by its corner.", "Text", 13);
        text.rectTransform.Stretch(new Vector2(10f, 4f), new Vector2(10f, 4f));
        text.color = UITheme.MutedText;
        var fader = hint.gameObject.AddComponent<UIHint>();
        // Must be set before UIHint.Start, which begins the fade and without a group only logs a
        // warning.
        fader.Group = group;
        return fader;
    }
}
