/*
 * Drives the audio windows on a virtual screen with fed pointer input and hand-stepped frames. The
 * constructor resets the global runtime before building the canvas, and Dispose resets it again.
 * The static helpers act on that same global state, so they need a living rig, and two rigs cannot
 * run side by side.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Vantora.UI;

namespace Tunewell.Tests.Windows;

/// <summary>A fresh world with a pixel-for-pixel 1280 × 800 canvas carrying the audio windows, played one frame per step.</summary>
internal sealed class WindowsRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public WindowsRig()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        canvas = DefaultControls.CreateCanvas();
        set = AudioWindows.AddTo(canvas);
        Step();
    }

    public Canvas canvas { get; }

    public AudioWindowSet set { get; }

    /// <summary>
    /// Half of the 1280 × 800 set in the constructor; both must change together.
    /// </summary>
    public static Vector2 Center => new(640f, 400f);

    public void Dispose() => Runtime.Reset();

    public static void Step(int frames = 1, float frame = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(frame);
        }
    }

    /// <summary>Steps frames until the condition holds; fails after that many engine seconds.</summary>
    public static void StepUntil(Func<bool> condition, float seconds = 10f)
    {
        for (var frames = (int)(seconds / Frame); frames > 0 && !condition(); frames--)
        {
            Step();
        }

        // Asked once more because the last step may have made it true, so the condition must bear
        // repeated calls.
        if (!condition())
        {
            throw new Xunit.Sdk.XunitException("The condition did not hold within " + seconds + " engine seconds.");
        }
    }

    /// <summary>Opens a window and waits for its slide to end.</summary>
    public static void Open(WindowManager window)
    {
        window.OpenPanel();
        // 30 frames of 1/60 s give the slide half a second.
        Step(30);
    }

    /// <summary>
    /// Inactive children are searched too; Single throws when the name is missing or occurs twice.
    /// </summary>
    public static T Part<T>(WindowManager window, string name) where T : Component =>
        window.gameObject.GetComponentsInChildren<T>(true).Single(c => c.name == name);

    public static Vector2 CenterOf(Component element) => ((RectTransform)element.transform).GetScreenRect().center;

    public static Vector2 Position(Component component) => new(component.transform.position.X, component.transform.position.Y);

    public static void Click(Vector2 at)
    {
        // Move, press and release each get a frame, so none is merged with the next.
        InputFeed.PointerMoved(at);
        Step();
        InputFeed.ButtonDown(0);
        Step();
        InputFeed.ButtonUp(0);
        Step();
    }

    public static void Click(Component element) => Click(CenterOf(element));

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> in a few frames, releases.</summary>
    public static void Drag(Vector2 from, Vector2 by, int moves = 5)
    {
        InputFeed.PointerMoved(from);
        Step();
        InputFeed.ButtonDown(0);
        Step();
        for (var i = 1; i <= moves; i++)
        {
            // The float cast keeps the fraction: five moves by 100 pixels stop at 20, 40, 60, 80
            // and 100.
            InputFeed.PointerMoved(from + (by * (i / (float)moves)));
            Step();
        }

        InputFeed.ButtonUp(0);
        Step();
    }
}
