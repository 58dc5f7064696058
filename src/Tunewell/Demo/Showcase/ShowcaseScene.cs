/*
 * Builds the showcase from the sound outwards, and the order in Build follows what each step
 * needs. BuildSpectrum returns the bars' root and the audio source, which BuildControls hands to a
 * new ShowcasePanel. That panel is the shared state of the screen: controls send their changes to
 * its methods, and the builders store on it the labels and buttons it works with.
 * BuildHintAndFrameRate completes the same panel, so it must run after BuildControls. FitSpectrum
 * comes last and ties the 3D bars to a rectangle on the canvas.
 */
using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>
/// The toolkit on one screen: every control of the engine's UI beside a live 3D spectrum of the
/// sound it plays. Built on the main thread when the scene loads. The layout is designed for a
/// 1280 × 800 window and scales with the window.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>
    /// Positions below are in these units. The outer margin is 24: the controls start at 24 and the
    /// right-hand elements end at 1256.
    /// </summary>
    public static readonly Vector2 DesignSize = new(1280f, 800f);

    public static void Build()
    {
        var (spectrum, source) = BuildSpectrum();
        BuildSpinningCube();
        var canvas = DefaultControls.CreateCanvas("Canvas", DesignSize);

        // The whole design fits the window: scaled between width and height, a narrow window cut off the frame rate.
        canvas.screenMatchMode = ScreenMatchMode.Expand;
        var panel = BuildControls(canvas.transform, spectrum, source);
        BuildHintAndFrameRate(canvas.transform, panel);
        FitSpectrum(canvas.transform, spectrum);
    }

    /// <summary>
    /// Returns the bars' root and the source separately, because the panel controls showing the
    /// bars and playing the sound independently.
    /// </summary>
    private static (GameObject spectrum, AudioSource source) BuildSpectrum()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = new Vector3(2.2f, 0.6f, 7f);
        cameraObject.AddComponent<Camera>().backgroundColor = UITheme.Window;

        // The sound lives apart from the bars, so hiding the bars does not stop it.
        var sound = new GameObject("Sound");
        var source = sound.AddComponent<AudioSource>();
        source.volume = 0.6f;
        // Nothing sounds when the scene opens; playback is left to the panel.
        source.playOnAwake = false;
        // Shares an object with the source, apart from the visualizer, which is given it by
        // reference below.
        var analyzer = sound.AddComponent<FFTAnalyzer>();

        var root = new GameObject("Spectrum");
        root.transform.position = new Vector3(0.6f, -2.9f, 0f);
        var visualizer = root.AddComponent<SpectrumVisualizer>();
        visualizer.Analyzer = analyzer;
        visualizer.Width = 0.06f;
        visualizer.Gain = 14f;
        visualizer.VisualTemplate = new ObjectTemplate("Bar", bar =>
        {
            // The cube sits on the bar's origin, so a bar grows upwards when it is scaled.
            var cube = new GameObject("Cube");
            cube.transform.SetParent(bar.transform);
            // Half a unit up in the bar's own space: when the bar is scaled to a height of 2, the
            // cube's centre moves to 1 while the bar's origin stays put.
            cube.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            cube.AddComponent<CubeRenderer>();
        });
        return (root, source);
    }

    /// <summary>Keeps the bars beside the controls, under the hint, where the window's shape alone put them under the panel or past the edge.</summary>
    private static void FitSpectrum(Transform canvas, GameObject spectrum)
    {
        // The transform is made first and passed to the constructor, so the object is a UI
        // rectangle from the start and can be placed like a control.
        var area = new RectTransform();
        new GameObject(SceneSpectrum.AreaName, area).transform.SetParent(canvas);
        // Spans 468 to 1256 across and 500 to 750 down, clear of the controls, which end at 444.
        DefaultControls.Place(area, 468f, 500f, 788f, 250f);
        var fit = spectrum.AddComponent<SpectrumFit>();
        fit.Area = area;
        // Relies on BuildSpectrum having put the visualizer on this same root object.
        fit.Spectrum = spectrum.GetComponent<SpectrumVisualizer>();
    }

    private static void BuildSpinningCube()
    {
        var cube = new GameObject("Cube");
        cube.transform.position = new Vector3(5.6f, 2.4f, -1f);
        cube.AddComponent<CubeRenderer>().material.color = UITheme.Accent;
        var rotator = cube.AddComponent<RandomRotator>();
        rotator.ChangeInterval = new Vector2(0.2f, 3f);
        // The one-argument constructor sets x, y and z alike, so this is 20 on each axis; the
        // scale limits below work the same way.
        rotator.SpeedMin = new Vector3(20f);
        rotator.SpeedMax = new Vector3(60f);
        rotator.RandomRotationAtStart = true;
        var colors = cube.AddComponent<RandomColor>();
        colors.ChangeInterval = new Vector2(2f, 4f);
        colors.SaturationRange = new Vector2(0.5f, 0.8f);
        var scaler = cube.AddComponent<RandomScaler>();
        scaler.ChangeInterval = new Vector2(2f, 4f);
        scaler.ScaleMin = new Vector3(0.7f);
        scaler.ScaleMax = new Vector3(1.4f);
    }

    private static ShowcasePanel BuildControls(Transform canvas, GameObject spectrum, AudioSource source)
    {
        var background = DefaultControls.CreatePanel(canvas, "Controls");
        DefaultControls.Place(background, 24f, 24f, 420f, 752f);
        var area = background.transform;
        var panel = background.gameObject.AddComponent<ShowcasePanel>();
        // The source and the bars' root are set before any listener is connected, so a control's
        // event finds them in place.
        panel.Source = source;
        panel.Spectrum = spectrum;

        Label(area, "<b>Tunewell</b> <color=#81C784>toolkit</color>", 20f, 14f, 300f, 36f, 26);
        Label(area, "<i>Every control of the UI, over a live spectrum</i>", 20f, 50f, 380f, 22f, 14).color = UITheme.MutedText;
        var logo = DefaultControls.CreateImage(area, "Logo", sprite: new Sprite("logo", LogoTexture.Create()));
        logo.preserveAspect = true;
        DefaultControls.Place(logo, 344f, 12f, 56f, 56f);

        Label(area, "Sound", 20f, 88f, 200f, 24f);
        // The options are the synth's preset names in their own order, so a preset added there
        // appears here without a change.
        var sound = DefaultControls.CreateDropdown(area, ToneSynth.PresetNames, "Sound Dropdown");
        DefaultControls.Place(sound, 20f, 114f, 380f, 32f);
        sound.onValueChanged.AddListener(panel.SoundChanged);

        panel.PlayButton = DefaultControls.CreateButton(area, "\u25B6  Play", "Play Button");
        DefaultControls.Place(panel.PlayButton, 20f, 158f, 185f, 36f);
        panel.PlayButton.onClick.AddListener(panel.Play);
        panel.StopButton = DefaultControls.CreateButton(area, "Stop", "Stop Button");
        DefaultControls.Place(panel.StopButton, 215f, 158f, 185f, 36f);
        panel.StopButton.onClick.AddListener(panel.Stop);

        Label(area, "Volume", 20f, 206f, 200f, 24f);
        panel.VolumeValue = Label(area, string.Empty, 300f, 206f, 100f, 24f);
        panel.VolumeValue.alignment = TextAnchor.MiddleRight;
        var volume = DefaultControls.CreateSlider(area, "Volume Slider");
        DefaultControls.Place(volume, 20f, 234f, 380f, 20f);
        // Takes the source's starting volume, 0.6, so slider and sound agree. It is set before the
        // listener is added, so this assignment does not reach the panel.
        volume.value = source.volume;
        volume.onValueChanged.AddListener(panel.VolumeChanged);

        var mute = DefaultControls.CreateToggle(area, "Mute", "Mute Toggle");
        DefaultControls.Place(mute, 20f, 266f, 170f, 26f);
        mute.onValueChanged.AddListener(panel.MuteChanged);
        var shown = DefaultControls.CreateToggle(area, "Show spectrum", "Spectrum Toggle");
        DefaultControls.Place(shown, 200f, 266f, 200f, 26f);
        // The bars are visible from the start, so the toggle begins switched on; its listener is
        // connected only afterwards.
        shown.isOn = true;
        shown.onValueChanged.AddListener(panel.SpectrumShown);

        Label(area, "Station name", 20f, 302f, 200f, 24f);
        var name = DefaultControls.CreateInputField(area, "Type a name and press Return", "Name Field");
        DefaultControls.Place(name, 20f, 328f, 380f, 34f);
        panel.Edited = Label(area, "<i>No name yet</i>", 20f, 366f, 380f, 22f, 14);
        panel.Edited.color = UITheme.MutedText;
        name.onEndEdit.AddListener(panel.NameEdited);

        Label(area, "Stations", 20f, 396f, 200f, 24f);
        BuildStationList(area, panel);

        Label(area, "Hint opacity", 20f, 654f, 200f, 24f);
        var opacity = DefaultControls.CreateScrollbar(area, AxisDirection.LeftToRight, "Opacity Scrollbar");
        DefaultControls.Place(opacity, 20f, 680f, 380f, 16f);
        opacity.size = 0.15f;
        // Must stay ahead of AddListener: the panel's Hint does not exist until
        // BuildHintAndFrameRate runs, so a change reported from here would find it unset.
        opacity.value = 1f;
        opacity.onValueChanged.AddListener(panel.HintOpacityChanged);

        panel.Status = Label(area, string.Empty, 20f, 708f, 380f, 28f);
        panel.Status.name = "Status";
        return panel;
    }

    private static void BuildStationList(Transform area, ShowcasePanel panel)
    {
        const int rows = 40;
        const float rowHeight = 32f;
        var list = DefaultControls.CreateScrollView(area, "Station List");
        DefaultControls.Place(list, 20f, 422f, 380f, 220f);
        // Forty rows of 32 make 1280, against a view 220 high, so about seven rows show at once
        // and the rest is reached by scrolling.
        list.content!.sizeDelta = new Vector2(0f, rows * rowHeight);
        for (var i = 1; i <= rows; i++)
        {
            // A copy for the listener below. The loop variable is shared by all iterations, so
            // capturing it directly would make every row report 41.
            var number = i;
            var row = DefaultControls.CreateButton(list.content, "Station " + i, "Station " + i);
            var rect = (RectTransform)row.transform;
            // Anchored to the content's top edge across its full width, with the pivot at the top.
            // A width delta of 0 then means as wide as the content, and positions count downwards
            // from the top.
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = Vector2.One;
            rect.pivot = new Vector2(0.5f, 1f);
            // Two units less than the row spacing, which leaves a thin gap between rows.
            rect.sizeDelta = new Vector2(0f, rowHeight - 2f);
            // Row 1 sits at 0, row 2 at -32 and row 40 at -1248, so the last one ends just inside
            // the content's height.
            rect.anchoredPosition = new Vector2(0f, -(i - 1) * rowHeight);
            // Even rows take the control colour, odd rows the panel colour made fully opaque; the
            // theme's own value is not changed.
            row.GetComponent<Image>()!.color = i % 2 == 0 ? UITheme.Control : UITheme.Panel with { a = 1f };
            row.GetComponentInChildren<Text>(true)!.alignment = TextAnchor.MiddleLeft;
            row.onClick.AddListener(() => panel.StationChosen(number));
        }
    }

    private static void BuildHintAndFrameRate(Transform canvas, ShowcasePanel panel)
    {
        var hint = DefaultControls.CreatePanel(canvas, "Hint");
        DefaultControls.Place(hint, 468f, 24f, 520f, 56f);
        // The group sits on the hint's panel, so one opacity value covers both the background and
        // its text.
        panel.Hint = hint.gameObject.AddComponent<CanvasGroup>();
        var text = Label(hint.transform, "Drag or wheel the list, type a name, pick a sound.\nThe bars are the spectrum of what is playing.", 14f, 6f, 492f, 44f, 14);
        text.color = UITheme.MutedText;

        // A placeholder until the panel has a figure to show. It is a child of the canvas, not of
        // the hint, so the hint's opacity does not affect it.
        panel.FrameRate = Label(canvas, "<i>...calculating <b>FPS</b>...</i>", 1036f, 24f, 220f, 24f, 14);
        panel.FrameRate.alignment = TextAnchor.MiddleRight;
    }

    /// <summary>
    /// Takes left and top in the parent's space, so labels inside a panel are measured from that
    /// panel's corner.
    /// </summary>
    private static Text Label(Transform parent, string text, float left, float top, float width, float height, int fontSize = UITheme.FontSize)
    {
        var label = DefaultControls.CreateText(parent, text, "Label", fontSize);
        DefaultControls.Place(label, left, top, width, height);
        return label;
    }
}
