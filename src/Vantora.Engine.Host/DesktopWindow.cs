using Raylib_cs;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Vantora.Engine.Host;

/// <summary>
/// The open native window and everything that lives with it (fonts, textures, painters). One at
/// a time per process; created, stepped and disposed on the main thread.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private readonly FontLibrary fonts;
    private readonly TextureCache textures = new();
    private readonly RaylibInput input = new();
    private readonly ScenePainter scene = new();
    private readonly UIPainter ui;
    private readonly DrawList drawList = new();
    private readonly CursorState cursor = new();
    private readonly int hostFrameRate;
    private int appliedFrameRate;
    private bool fullScreen;
    private bool disposed;
    private readonly TextShaper shaper;

    private DesktopWindow(int hostFrameRate)
    {
        this.hostFrameRate = hostFrameRate;
        appliedFrameRate = hostFrameRate;
        fonts = new FontLibrary();
        ui = new UIPainter(fonts, textures);
        FontMetrics.current = fonts;
        shaper = new TextShaper(fonts.FileFor);
        TextShaping.current = shaper;
        Clipboard.current = new RaylibClipboard();
        ScreenCapture.isAvailable = true;
        Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        Screen.fullScreen = fullScreen;
    }

    /// <summary>The smallest window the layouts are made for; a smaller work area gets what it has.</summary>
    public const int MinimumWidth = 800;

    public const int MinimumHeight = 600;

    /// <summary>The window size asked for, made no larger than the screen's work area.</summary>
    public static (int width, int height) FitInto(int width, int height, (int width, int height)? workArea) =>
        workArea is { } area && area.width > 0 && area.height > 0 ? (Math.Min(width, area.width), Math.Min(height, area.height)) : (width, height);

    /// <summary>Opens the window; null, with the reason in <paramref name="problem"/>, when none can be opened.</summary>
    public static DesktopWindow? Open(HostOptions options, out string problem)
    {
        if (!DesktopHost.IsDisplayAvailable(out problem))
        {
            return null;
        }

        using var display = X11Display.Open(out problem);
        if (display == null)
        {
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        var (width, height) = FitInto(options.width, options.height, display.WorkArea());
        Raylib.InitWindow(width, height, options.title);
        if (!Raylib.IsWindowReady())
        {
            problem = "The window could not be opened: check that a desktop session (or xvfb-run) and OpenGL are available.";
            return null;
        }

        Raylib.SetWindowMinSize(Math.Min(width, MinimumWidth), Math.Min(height, MinimumHeight));
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the application (it cancels an edit)
        GlfwButtonEvents.Install();
        Raylib.SetTargetFPS(options.targetFrameRate);
        return new DesktopWindow(options.targetFrameRate);
    }

    /// <summary>
    /// Runs one frame: the window's input into the engine, one engine frame with the real time the
    /// last one took, then the 3D view and the UI in front of it. False once the window was closed
    /// or the application quits; then nothing ran.
    /// </summary>
    public bool RunFrame()
    {
        if (Application.isQuitting)
        {
            return false;
        }

        if (Raylib.WindowShouldClose())
        {
            Application.Quit();
            return false;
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
        ApplyFrameRate();

        // 2. The engine frame.
        Runtime.Step(Raylib.GetFrameTime());
        cursor.Apply();

        // 3. Draw what the frame left.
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
        return true;
    }

    // A scene may cap the rate at run time; without a wish of its own the host's rate holds.
    private void ApplyFrameRate()
    {
        var wanted = Application.targetFrameRate > 0 ? Application.targetFrameRate : hostFrameRate;
        if (wanted != appliedFrameRate)
        {
            appliedFrameRate = wanted;
            Raylib.SetTargetFPS(wanted);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        ScreenCapture.isAvailable = false;
        ScreenCapture.Clear();
        FontMetrics.current = new FixedFontMetrics();
        TextShaping.current = null;
        shaper.Dispose();
        Clipboard.current = new MemoryClipboard();
        textures.Dispose();
        fonts.Dispose();
        GlfwButtonEvents.Uninstall();
        Raylib.CloseWindow();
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
