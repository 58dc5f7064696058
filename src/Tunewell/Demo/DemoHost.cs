using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Host;
using Vantora.Engine.Platform;

namespace Tunewell.Demo;

/// <summary>
/// Opens the demo window on a scene of the demo's build list. With a screenshot file it saves a
/// PNG of the window after the given seconds and closes, for tests and for looking at a scene
/// without a person. Main thread.
/// </summary>
public static class DemoHost
{
    public const float DefaultScreenshotDelay = 1f;

    /// <summary>The scene opened when none is named.</summary>
    public static string defaultScene => StationsScene.Name;

    /// <summary>
    /// Runs the demo until its window is closed (or the screenshot is written); with a WAV file
    /// what the speaker gets is written there too. Returns 0, or 1 when there is no display, the
    /// scene is unknown or a file could not be written.
    /// </summary>
    public static int Run(string? sceneName, string? screenshotFile, float? afterSeconds, string? wavFile = null)
    {
        if (!DesktopHost.IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }

        Application.version = Vantora.Radio.Util.Constants.ASSET_VERSION;
        RegisterScenes();
        var scene = string.IsNullOrEmpty(sceneName) ? defaultScene : sceneName;
        if (SceneCatalog.Find(scene) == null)
        {
            Console.Error.WriteLine("There is no scene '" + scene + "'. Open one of these with --scene NAME:");
            Console.Error.WriteLine(SceneCatalog.Describe());
            return 1;
        }

        if (wavFile != null && !CanWrite(wavFile, out var problem))
        {
            Console.Error.WriteLine("The WAV file cannot be written: " + problem);
            return 1;
        }

        var screenshot = screenshotFile == null ? null : Path.GetFullPath(screenshotFile);
        var written = false;
        void OnCaptured(string file, bool ok)
        {
            if (file == screenshot)
            {
                written = ok;
                Application.Quit();
            }
        }

        // The window's sources start the default output themselves; it is the sound device when one opens.
        AudioSystem.RegisterDevice(new RaylibAudioDevice());
        ScreenCapture.captured += OnCaptured;
        WavTap? tap = null;
        try
        {
            var opened = DesktopHost.Run(new HostOptions { title = Application.productName }, () =>
            {
                if (wavFile != null)
                {
                    tap = AudioSystem.AttachTap(Path.GetFullPath(wavFile));
                }

                SceneManager.LoadScene(scene);
                if (screenshot != null)
                {
                    var timer = new GameObject("Screenshot Timer").AddComponent<TimedScreenshot>();
                    timer.file = screenshot;
                    timer.delay = Math.Max(0f, afterSeconds ?? DefaultScreenshotDelay);
                    GameObject.DontDestroyOnLoad(timer.gameObject);
                }
            }, out var windowProblem);
            if (!opened)
            {
                Console.Error.WriteLine(windowProblem);
                return 1;
            }
        }
        finally
        {
            ScreenCapture.captured -= OnCaptured;
            if (tap != null)
            {
                AudioSystem.DetachTap(tap);
            }

            AudioSystem.Stop();
        }

        if (screenshot != null && !written)
        {
            Console.Error.WriteLine("The screenshot could not be written: " + screenshot);
            return 1;
        }

        return 0;
    }

    private static bool CanWrite(string file, out string problem)
    {
        problem = string.Empty;
        try
        {
            File.WriteAllBytes(file, []);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Puts the application's scenes into the build list, once per process.</summary>
    public static void RegisterScenes() => SceneCatalog.Register();

    /// <summary>Asks for the screenshot once the window has shown the scene for the given real seconds.</summary>
    private sealed class TimedScreenshot : Component
    {
        public string file = string.Empty;
        public float delay;
        private float shownFor;
        private bool asked;

        protected override void Update()
        {
            shownFor += Time.unscaledDeltaTime;
            if (!asked && shownFor >= delay)
            {
                asked = true;
                ScreenCapture.CaptureScreenshot(file);
            }
        }
    }
}
