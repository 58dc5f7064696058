using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.UI;
using Vantora.UI.Util;

namespace Tunewell.Demo;

/// <summary>
/// What every demo scene is built from: the camera, a canvas laid out for 1280 × 720, the frame
/// (name, version, scene, traffic, offline marker, full screen, previous/next scene, quit, the
/// frame rate and the function keys) and small builders in the demo's look. Bars and the body
/// are anchored to the window's edges, so the layout follows a resize or full screen. Main thread.
/// </summary>
public static class SceneKit
{
    public static readonly Vector2 DesignSize = new(1280f, 720f);

    // The bottom bar's key line of the scene being built; scenes are built one at a time on the main thread.
    private static Text? keysHint;

    /// <summary>Builds the camera, the canvas and the frame of <paramref name="sceneName"/>; returns the body between the bars.</summary>
    public static RectTransform Open(string sceneName, string subtitle)
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, 0f, 10f);
        camera.AddComponent<Camera>().backgroundColor = UITheme.Window;

        var canvas = DefaultControls.CreateCanvas("Canvas", DesignSize);

        // The whole design always fits: a taller window gives the body more rows, a wider one more room at the right.
        canvas.screenMatchMode = ScreenMatchMode.Expand;
        BuildTopBar(canvas.transform, sceneName);
        BuildBottomBar(canvas.transform, subtitle);

        var body = Empty(canvas.transform, "Body");
        Stretch(body, 0f, DemoLook.TopBarHeight, 0f, DemoLook.BottomBarHeight);

        // Over the body, so the windows slide in front of the scene; their buttons sit in the bottom bar.
        AudioWindows.AddTo(canvas);
        return body;
    }

    /// <summary>The function keys F1–F4 on the scene's previous, stop, play and next buttons; the bottom bar lists the keys that have one.</summary>
    public static KeyboardController Keys(Button? previous, Button? stop, Button? play, Button? next)
    {
        var keys = new GameObject("Keyboard Controller").AddComponent<KeyboardController>();
        keys.ButtonPrevious = previous;
        keys.ButtonStop = stop;
        keys.ButtonPlay = play;
        keys.ButtonNext = next;
        if (keysHint != null)
        {
            var named = new (Button? button, string text)[] { (previous, "F1 previous"), (stop, "F2 stop"), (play, "F3 play"), (next, "F4 next") };
            keysHint.text = string.Join("   ", named.Where(k => k.button != null).Select(k => k.text));
        }

        return keys;
    }

    /// <summary>A panel placed by its top-left corner in the parent (y down).</summary>
    public static Image Panel(Transform parent, string name, float left, float top, float width, float height)
    {
        var panel = DefaultControls.CreatePanel(parent, name);
        DefaultControls.Place(panel, left, top, width, height);
        return panel;
    }

    public static Text Label(Transform parent, string text, float left, float top, float width, float height, int fontSize = DemoLook.BodySize, string name = "Label")
    {
        var label = DefaultControls.CreateText(parent, text, name, fontSize);
        DefaultControls.Place(label, left, top, width, height);
        return label;
    }

    /// <summary>A label for text that comes from a station: shown as sent, never read as markup.</summary>
    public static Text StationText(Transform parent, string name, float left, float top, float width, float height, int fontSize = DemoLook.BodySize)
    {
        var label = Label(parent, string.Empty, left, top, width, height, fontSize, name);
        label.supportRichText = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }

    public static Text Muted(Transform parent, string text, float left, float top, float width, float height, int fontSize = DemoLook.SmallSize)
    {
        var label = Label(parent, text, left, top, width, height, fontSize);
        label.color = UITheme.MutedText;
        return label;
    }

    public static Button Button(Transform parent, string text, string name, float left, float top, float width, float height, Action? onClick = null)
    {
        var button = DefaultControls.CreateButton(parent, text, name);
        DefaultControls.Place(button, left, top, width, height);
        if (onClick != null)
        {
            button.onClick.AddListener(onClick);
        }

        return button;
    }

    public static InputField Field(Transform parent, string placeholder, string name, float left, float top, float width, float height = UITheme.ControlHeight)
    {
        var field = DefaultControls.CreateInputField(parent, placeholder, name);
        DefaultControls.Place(field, left, top, width, height);
        if (field.textComponent != null)
        {
            field.textComponent.supportRichText = false;
        }

        return field;
    }

    /// <summary>The state of a player in words and colour, with a coloured mark before it.</summary>
    public static PlayStateLabel State(Transform parent, BasePlayer? player, float left, float top, float width, int fontSize = DemoLook.BodySize)
    {
        var holder = Empty(parent, "State");
        DefaultControls.Place(holder, left, top, width, 24f);
        var state = holder.gameObject.AddComponent<PlayStateLabel>();
        state.Player = player;
        state.Mark = DefaultControls.CreateImage(holder, "State Mark", DemoLook.Stopped);
        DefaultControls.Place(state.Mark, 0f, 7f, 10f, 10f);
        state.Label = Label(holder, "Stopped", 18f, 0f, width - 18f, 24f, fontSize, "State Text");
        state.Label.color = DemoLook.Stopped;
        return state;
    }

    /// <summary>An empty UI object under <paramref name="parent"/>, for grouping.</summary>
    public static RectTransform Empty(Transform parent, string name)
    {
        var rect = new RectTransform();
        new GameObject(name, rect).transform.SetParent(parent);
        return rect;
    }

    /// <summary>Fills the parent, less the given insets (UI units, y down for top).</summary>
    public static void Stretch(Component element, float left, float top, float right, float bottom)
    {
        var rect = (RectTransform)element.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = new Vector2(left, bottom);
        rect.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Places an element by its top-right corner, measured from the parent's top-right corner.</summary>
    public static void PlaceRight(Component element, float right, float top, float width, float height)
    {
        var rect = (RectTransform)element.transform;
        rect.anchorMin = Vector2.One;
        rect.anchorMax = Vector2.One;
        rect.pivot = Vector2.One;
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(-right, -top);
    }

    private static void BuildTopBar(Transform canvas, string sceneName)
    {
        var bar = DefaultControls.CreatePanel(canvas, "Top Bar");
        var rect = bar.rectTransform;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, DemoLook.TopBarHeight);
        rect.anchoredPosition = Vector2.Zero;
        var area = bar.transform;

        var frame = bar.gameObject.AddComponent<GUIMain>();
        frame.Name = Label(area, string.Empty, DemoLook.Gap, 10f, 130f, 36f, DemoLook.TitleSize, "Product Name");
        frame.Name.fontStyle = FontStyle.Bold;
        frame.Version = Muted(area, string.Empty, 150f, 20f, 80f, 22f);
        frame.Version.name = "Version";
        frame.Scene = Label(area, string.Empty, 236f, 10f, 150f, 36f, DemoLook.HeadingSize, "Scene Name");
        frame.Scene.color = UITheme.Accent;

        // Around the scenes with this frame only: the others have no way back.
        var framed = SceneCatalog.framed.Select(e => e.name).ToList();
        var at = Math.Max(0, framed.IndexOf(sceneName));
        frame.IndexPreviousScene = SceneManager.GetBuildIndex(framed[(at - 1 + framed.Count) % framed.Count]);
        frame.IndexNextScene = SceneManager.GetBuildIndex(framed[(at + 1) % framed.Count]);

        var quit = DefaultControls.CreateButton(area, "Quit", "Quit Button");
        PlaceRight(quit, DemoLook.Gap, 12f, 64f, 32f);
        quit.onClick.AddListener(frame.Quit);
        var next = DefaultControls.CreateButton(area, "Next \u25B6", "Next Scene Button");
        PlaceRight(next, 88f, 12f, 84f, 32f);
        next.onClick.AddListener(frame.NextScene);
        var previous = DefaultControls.CreateButton(area, "\u25C0 Back", "Previous Scene Button");
        PlaceRight(previous, 180f, 12f, 84f, 32f);
        previous.onClick.AddListener(frame.PreviousScene);

        frame.FullscreenToogle = DefaultControls.CreateToggle(area, "Full screen", "Fullscreen Toggle");
        PlaceRight(frame.FullscreenToogle, 276f, 15f, 120f, 26f);
        frame.FullscreenToogle.isOn = Screen.fullScreen;
        frame.FullscreenToogle.onValueChanged.AddListener(frame.FullscreenEnabled);

        var fps = Empty(area, "Frame Rate");
        PlaceRight(fps, 404f, 17f, 150f, 22f);
        var rate = fps.gameObject.AddComponent<FPSDisplay>();
        rate.FPS = DefaultControls.CreateText(fps, FPSDisplay.CalculatingText, "Frame Rate Text", DemoLook.SmallSize, TextAnchor.MiddleRight);
        Stretch(rate.FPS, 0f, 0f, 0f, 0f);

        var traffic = Empty(area, "Traffic");
        PlaceRight(traffic, 566f, 6f, 170f, 44f);
        Muted(traffic, "Received", 0f, 0f, 70f, 22f);
        frame.DownloadSize = Label(traffic, string.Empty, 72f, 0f, 98f, 22f, DemoLook.SmallSize, "Download Size");
        Muted(traffic, "Played", 0f, 22f, 70f, 22f);
        frame.ElapsedTotalTime = Label(traffic, string.Empty, 72f, 22f, 98f, 22f, DemoLook.SmallSize, "Elapsed Total Time");

        var offline = DefaultControls.CreateImage(area, "Internet Not Available", DemoLook.Failed);
        PlaceRight(offline, 744f, 14f, 80f, 28f);
        var offlineText = DefaultControls.CreateText(offline.transform, "Offline", "Offline Text", DemoLook.SmallSize, TextAnchor.MiddleCenter);
        offlineText.color = UITheme.Window;
        offlineText.fontStyle = FontStyle.Bold;
        Stretch(offlineText, 0f, 0f, 0f, 0f);
        offline.gameObject.SetActive(false);
        frame.InternetNotAvailable = offline.gameObject;
    }

    private static void BuildBottomBar(Transform canvas, string subtitle)
    {
        var bar = DefaultControls.CreatePanel(canvas, "Bottom Bar");
        var rect = bar.rectTransform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(0f, DemoLook.BottomBarHeight);
        rect.anchoredPosition = Vector2.Zero;
        keysHint = Muted(bar.transform, string.Empty, DemoLook.Gap, 21f, 330f, 22f);
        keysHint.name = "Keys Hint";
        Muted(bar.transform, subtitle, 360f, 21f, 500f, 22f).name = "Scene Description";
    }
}
