using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.TestBench;

/// <summary>
/// The frame every test bench scene shares: a camera, a heading with what the scene checks, a row
/// for its controls and the log panel below. Designed for 1280 × 800 and scaled with the window.
/// Main thread.
/// </summary>
public sealed class BenchScene
{
    public static readonly Vector2 DesignSize = new(1280f, 800f);

    private const float Margin = 24f;
    private const float RowTop = 96f;
    private const float RowHeight = 36f;
    private const float LogTop = 148f;

    private float nextControlLeft = Margin;

    private BenchScene(Transform canvas) => this.canvas = canvas;

    /// <summary>The scene's canvas, for what a scene shows beside the log.</summary>
    public Transform canvas { get; }

    /// <summary>The log panel of the scene.</summary>
    public LogPanel log { get; private set; } = null!;

    /// <summary>Builds the frame; <paramref name="showsObjects"/> keeps the log to the left half so the 3D view stays visible on the right.</summary>
    public static BenchScene Create(string title, string description, bool showsObjects = false)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = new Vector3(0f, 0f, 7f);
        cameraObject.AddComponent<Camera>().backgroundColor = UITheme.Window;

        var scene = new BenchScene(DefaultControls.CreateCanvas("Canvas", DesignSize).transform);
        var heading = DefaultControls.CreateText(scene.canvas, "<b>Test bench</b>  " + title, "Heading", 24);
        DefaultControls.Place(heading, Margin, 18f, 1232f, 36f);
        var hint = DefaultControls.CreateText(scene.canvas, description, "Description", 14);
        hint.color = UITheme.MutedText;
        DefaultControls.Place(hint, Margin, 56f, 1232f, 28f);
        scene.log = scene.CreateLogPanel(showsObjects ? 560f : 1232f);
        return scene;
    }

    /// <summary>Adds a button to the control row.</summary>
    public Button Button(string label, Action onClick, float width = 150f)
    {
        var button = DefaultControls.CreateButton(canvas, label, label + " Button");
        DefaultControls.Place(button, nextControlLeft, RowTop, width, RowHeight);
        button.onClick.AddListener(() => onClick());
        nextControlLeft += width + 10f;
        return button;
    }

    /// <summary>Adds a text to the control row.</summary>
    public Text Label(string text, string name, float width = 300f)
    {
        var label = DefaultControls.CreateText(canvas, text, name);
        DefaultControls.Place(label, nextControlLeft, RowTop, width, RowHeight);
        nextControlLeft += width + 10f;
        return label;
    }

    /// <summary>Adds a slider to the control row.</summary>
    public Slider Slider(string name, Action<float> onChange, float width = 300f)
    {
        var slider = DefaultControls.CreateSlider(canvas, name);
        DefaultControls.Place(slider, nextControlLeft, RowTop + 8f, width, 20f);
        slider.onValueChanged.AddListener(v => onChange(v));
        nextControlLeft += width + 10f;
        return slider;
    }

    private LogPanel CreateLogPanel(float width)
    {
        var background = DefaultControls.CreatePanel(canvas, "Log");
        DefaultControls.Place(background, Margin, LogTop, width, 800f - LogTop - Margin);
        var text = DefaultControls.CreateText(background.transform, string.Empty, "Log Text", 14, TextAnchor.UpperLeft);
        text.supportRichText = false;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        DefaultControls.Place(text, 12f, 8f, width - 24f, 800f - LogTop - Margin - 16f);
        var panel = background.gameObject.AddComponent<LogPanel>();
        panel.Target = text;
        return panel;
    }
}
