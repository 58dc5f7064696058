/*
 * Sends a mouse press and release through the X server to a real window and checks that a UI
 * button counts exactly one click. The test stretches a button over the canvas, moves the pointer
 * to the window's middle, posts both button events with no frame between them, and then runs
 * frames until the click shows. The X functions work on a display connection of the test's own, so
 * each batch of requests needs an XSync before the window can see it.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantora.Engine.Core;
using Vantora.Engine.Host;
using Vantora.Engine.UI;
using Xunit;

namespace Vantora.Engine.Host.Tests;

/// <summary>Clicks the X server makes up (XTest) reach the UI of a real window (under Xvfb in CI).</summary>
public sealed class ClickWindowTests
{
    [WindowFact]
    public void APressAndReleaseThatArriveBetweenTwoFramesStillClick()
    {
        Runtime.Reset();
        using var window = DesktopWindow.Open(new HostOptions { width = 320, height = 200 }, out var problem);
        Assert.True(window != null, problem);
        Assert.True(GlfwButtonEvents.isInstalled, "the button callback is in place");
        var canvas = DefaultControls.CreateCanvas();
        var button = DefaultControls.CreateButton(canvas.transform, "Tap");
        ((RectTransform)button.transform).Stretch();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // A null name selects the display given by the DISPLAY environment variable.
        var display = XOpenDisplay(0);
        Assert.True(display != 0, "the X display opens");
        try
        {
            var at = Raylib.GetWindowPosition();
            // XTest takes screen coordinates, so half of the 320 x 200 window is added to its
            // position. Screen -1 stands for the screen the pointer is on.
            XTestFakeMotionEvent(display, -1, (int)at.X + 160, (int)at.Y + 100, 0);
            XSync(display, false);
            // These frames let the window take in the move, so the pointer is over the button
            // before it is pressed.
            RunFrames(window!, 5);

            // Both reach the window before it next polls: one frame sees a press and a release.
            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
            XSync(display, false);
            // The events reach the window asynchronously, so up to 120 frames are allowed and the
            // loop stops at the first click.
            for (var frame = 0; frame < 120 && clicks == 0; frame++)
            {
                RunFrames(window!, 1);
            }

            Assert.Equal(1, clicks);
        }
        finally
        {
            XCloseDisplay(display);
            Runtime.Reset();
        }
    }

    private static void RunFrames(DesktopWindow window, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Assert.True(window.RunFrame());
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, bool discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, bool isPress, ulong delay);
}
