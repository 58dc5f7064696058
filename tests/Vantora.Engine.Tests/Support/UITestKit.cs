using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;

namespace Vantora.Engine.Tests.UI;

/// <summary>Plays a user at the pointer and keyboard, one frame per step, in a 800 × 600 window.</summary>
internal static class UITestKit
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh world with a pixel-for-pixel canvas covering an 800 × 600 window.</summary>
    public static Canvas NewCanvas()
    {
        Runtime.Reset();
        Screen.SetSize(800, 600);
        FontMetrics.current = new FixedFontMetrics();
        return DefaultControls.CreateCanvas();
    }

    public static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    public static Vector2 CenterOf(Component element) => ((RectTransform)element.transform).GetScreenRect().center;

    public static void MoveTo(Vector2 position)
    {
        InputFeed.PointerMoved(position);
        Step();
    }

    public static void Press(Vector2 position)
    {
        MoveTo(position);
        InputFeed.ButtonDown(0);
        Step();
    }

    public static void Release()
    {
        InputFeed.ButtonUp(0);
        Step();
    }

    public static void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    public static void Click(Component element) => Click(CenterOf(element));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in a few frames, releases there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int moves = 4)
    {
        Press(from);
        for (var i = 1; i <= moves; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)moves));
        }

        Release();
    }

    public static void Type(string text)
    {
        InputFeed.Text(text);
        Step();
    }

    public static void Tap(KeyCode key)
    {
        InputFeed.Tap(key);
        Step();
    }

    public static void Wheel(Vector2 at, float notches)
    {
        InputFeed.PointerMoved(at);
        InputFeed.Wheel(new Vector2(0f, notches));
        Step();
    }

    /// <summary>Places an element by its top-left corner in window pixels (y down), like a layout would.</summary>
    public static T At<T>(this T element, float left, float top, float width, float height) where T : Component
    {
        DefaultControls.Place(element, left, top, width, height);
        return element;
    }
}
