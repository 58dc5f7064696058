using Raylib_cs;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Vantora.Engine.Host;

/// <summary>
/// Runs the engine in a native desktop window: the window's input goes into the engine, the
/// engine steps one frame with the real frame time, then the 3D scene and the UI are drawn. The
/// loop ends when the window is closed or <see cref="Application.Quit"/> is called. Main thread.
/// </summary>
public static class DesktopHost
{
    /// <summary>
    /// Whether a desktop session to open a window on seems to exist; where not, <paramref name="reason"/>
    /// says what to do. Windows and macOS always have one.
    /// </summary>
    public static bool IsDisplayAvailable(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        reason = "No display found: run under a desktop session or with xvfb-run (xvfb-run -a -s \"-screen 0 1280x800x24\" ...).";
        return false;
    }

    /// <summary>
    /// Opens the window, calls <paramref name="start"/> (load the first scene there), then runs
    /// frames until the window closes or the application quits. Returns false, having printed why,
    /// when no window could be opened.
    /// </summary>
    public static bool Run(HostOptions options, Action start)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(start);
        if (!IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine(reason);
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.width, options.height, options.title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened: check that a desktop session (or xvfb-run) and OpenGL are available.");
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the application (it cancels an edit)
        Raylib.SetTargetFPS(options.targetFrameRate);
        var fonts = new FontLibrary();
        var textures = new TextureCache();
        try
        {
            FontMetrics.current = fonts;
            ScreenCapture.isAvailable = true;
            Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            start();
            Loop(new RaylibInput(), new ScenePainter(), new UIPainter(fonts, textures), textures);
        }
        finally
        {
            ScreenCapture.isAvailable = false;
            ScreenCapture.Clear();
            FontMetrics.current = new FixedFontMetrics();
            textures.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }

        return true;
    }

    private static void Loop(RaylibInput input, ScenePainter scene, UIPainter ui, TextureCache textures)
    {
        var drawList = new DrawList();
        var cursor = new CursorState();
        var fullScreen = Screen.fullScreen;
        while (!Application.isQuitting)
        {
            if (Raylib.WindowShouldClose())
            {
                Application.Quit();
                break;
            }

            // 1. What the window reports becomes engine input, size and focus for this frame.
            input.Poll();
            Application.SetFocus(Raylib.IsWindowFocused());
            if (Screen.fullScreen != fullScreen)
            {
                // Borderless over the whole monitor: no video-mode switch, and quick to leave.
                fullScreen = Screen.fullScreen;
                Raylib.ToggleBorderlessWindowed();
            }

            Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

            // 2. One engine frame with the real time the last one took.
            Runtime.Step(Raylib.GetFrameTime());
            cursor.Apply();

            // 3. Draw what the frame left: the 3D view, then the UI in front of it.
            Raylib.BeginDrawing();
            var camera = Camera.main;
            Raylib.ClearBackground(UIPainter.ToRaylib(camera?.backgroundColor ?? UITheme.Window));
            if (camera != null)
            {
                scene.Paint(camera);
            }

            UIRenderer.Build(drawList);
            ui.Paint(drawList, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ScreenshotWriter.WritePending();
            Raylib.EndDrawing();
            textures.EndFrame();
        }
    }

    /// <summary>Hands cursor changes to the window only when they change.</summary>
    private sealed class CursorState
    {
        private CursorLockMode lockState;
        private bool visible = true;

        public void Apply()
        {
            if (Cursor.lockState != lockState)
            {
                lockState = Cursor.lockState;
                if (lockState == CursorLockMode.Locked)
                {
                    Raylib.DisableCursor();
                }
                else
                {
                    Raylib.EnableCursor();
                }
            }

            if (Cursor.visible != visible && lockState != CursorLockMode.Locked)
            {
                visible = Cursor.visible;
                if (visible)
                {
                    Raylib.ShowCursor();
                }
                else
                {
                    Raylib.HideCursor();
                }
            }
        }
    }
}
