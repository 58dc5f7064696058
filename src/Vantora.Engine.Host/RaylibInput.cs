/*
 * Turns Raylib's polled state into engine input events, in a fixed order within each Poll: key
 * presses, repeats and releases, typed text, pointer position, buttons, then wheel. The set of
 * held keys carries over between calls, which is how a release is noticed. Buttons come from the
 * GlfwButtonEvents queue when its callback is installed and from Raylib's per-frame state
 * otherwise.
 */
using System.Numerics;
using Raylib_cs;
using Vantora.Engine.Input;

namespace Vantora.Engine.Host;

/// <summary>Reads the window's keyboard, mouse and typed text once per frame and feeds them to the engine. Main thread.</summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Holds only keys found in KeyMap.Keys, so the direct lookups below cannot miss.
    /// </summary>
    private readonly HashSet<KeyboardKey> held = [];
    private readonly List<KeyboardKey> released = [];

    public void Poll()
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // Add returns false for a key already held, so one hold gives a single KeyDown.
            if (KeyMap.Keys.TryGetValue(key, out var code) && held.Add(key))
            {
                InputFeed.KeyDown(code);
            }
        }

        released.Clear();
        // A key tapped and let go between two polls was added above and is already up here, so it
        // gets KeyDown and KeyUp in the same call.
        foreach (var key in held)
        {
            if (!Raylib.IsKeyDown(key))
            {
                // Collected first, so the set is not changed while it is being enumerated.
                released.Add(key);
            }
            else if (Raylib.IsKeyPressedRepeat(key))
            {
                InputFeed.KeyRepeat(KeyMap.Keys[key]);
            }
        }

        foreach (var key in released)
        {
            held.Remove(key);
            InputFeed.KeyUp(KeyMap.Keys[key]);
        }

        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws for surrogates and for values above 0x10FFFF; a valid code
            // point above 0xFFFF becomes a string of two chars.
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                InputFeed.Text(char.ConvertFromUtf32(codepoint));
            }
        }

        var pointer = Raylib.GetMousePosition();
        // Flips y to count up from the bottom: in a window 800 high, 790 becomes 10. Sent before
        // the buttons, so a click follows its frame's position.
        InputFeed.PointerMoved(new Vector2(pointer.X, Raylib.GetScreenHeight() - pointer.Y));
        if (GlfwButtonEvents.isInstalled)
        {
            // Every change in order, so a press and release between two frames still make a click.
            while (GlfwButtonEvents.TryDequeue(out var change))
            {
                FeedButton(change.button, change.down);
            }
        }
        else
        {
            foreach (var (button, index) in KeyMap.Buttons)
            {
                if (Raylib.IsMouseButtonPressed(button))
                {
                    InputFeed.ButtonDown(index);
                }

                if (Raylib.IsMouseButtonReleased(button))
                {
                    InputFeed.ButtonUp(index);
                }
            }
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            InputFeed.Wheel(wheel);
        }
    }

    private static void FeedButton(int glfwButton, bool down)
    {
        foreach (var (button, index) in KeyMap.Buttons)
        {
            if ((int)button == glfwButton)
            {
                if (down)
                {
                    InputFeed.ButtonDown(index);
                }
                else
                {
                    InputFeed.ButtonUp(index);
                }
            }
        }
    }
}
