using System.Diagnostics;
using System.Numerics;
using Tunewell.Demo;
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Tunewell.Tests.Demo;

/// <summary>
/// A fresh engine world for the demo without a window: a 1280 × 720 screen, fixed font metrics, the
/// log recorded, audio to the paced null output, and frames stepped in real time (audio and the
/// local stations run in real time). The catalogue is the built-in station only, so nothing leaves
/// this machine.
/// </summary>
public abstract class DemoWorld : IDisposable
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<StationServer> servers = [];
    private double lastStep;
    private string? dataRoot;

    protected DemoWorld()
    {
        Runtime.Reset();
        AudioSystem.Start(preferDevice: false);
        Screen.SetSize(1280, 720);
        FontMetrics.current = new FixedFontMetrics();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        DemoCatalogue.listOverride = "# Test catalogue\n";
        DemoHost.RegisterScenes();
        Logged = new MemoryLogSink();
    }

    protected MemoryLogSink Logged { get; }

    public virtual void Dispose()
    {
        Runtime.Reset();
        Logged.Dispose();
        DemoCatalogue.listOverride = null;
        Application.reachabilityOverride = null;
        if (dataRoot != null)
        {
            Application.UseDataRoot(null);
            if (Directory.Exists(dataRoot))
            {
                Directory.Delete(dataRoot, true);
            }
        }

        foreach (var server in servers)
        {
            server.Dispose();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Moves the application's data folder (recordings, favourites) under a folder of this test, removed at its end.</summary>
    protected string UseOwnDataRoot()
    {
        dataRoot = Path.Combine(Path.GetTempPath(), "tunewell-data-" + Guid.NewGuid().ToString("N"));
        Application.UseDataRoot(dataRoot);
        return dataRoot;
    }

    /// <summary>A local station playing a test fixture; its address is <see cref="StationServer.Url"/>.</summary>
    protected StationServer LocalServer(string fixture = "song-a.mp3", int? errorStatus = null, double speed = 1.0, int burstBytes = 64 * 1024)
    {
        var server = StationServer.Start(new StationOptions
        {
            Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", fixture)], ErrorStatus = errorStatus, Speed = speed, BurstBytes = burstBytes,
        });
        servers.Add(server);
        return server;
    }

    protected void Step()
    {
        Thread.Sleep(5);
        var now = clock.Elapsed.TotalSeconds;
        Runtime.Step((float)Math.Max(now - lastStep, 1.0 / 240.0));
        lastStep = now;
    }

    protected void StepFor(double seconds)
    {
        var end = clock.Elapsed.TotalSeconds + seconds;
        while (clock.Elapsed.TotalSeconds < end)
        {
            Step();
        }
    }

    protected void StepUntil(Func<bool> condition, string what, double timeoutSeconds = 20)
    {
        var end = clock.Elapsed.TotalSeconds + timeoutSeconds;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > end)
            {
                throw new TimeoutException("Gave up waiting for " + what + "; log: " + string.Join(" | ", Logged.Entries.Select(e => e.Level + " " + e.Text)));
            }

            Step();
        }
    }

    protected static T Find<T>(string name) where T : class =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " on '" + name + "'.");

    protected static T Under<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(true).First(c => c.gameObject.name == name);

    /// <summary>Clicks the middle of a UI element with the primary button, through the engine's input.</summary>
    protected void Click(Component element)
    {
        InputFeed.PointerMoved(((RectTransform)element.transform).GetScreenRect().center);
        Step();
        InputFeed.ButtonDown(0);
        Step();
        InputFeed.ButtonUp(0);
        Step();
    }

    /// <summary>Clicks at a point of a UI element given as fractions of its width and height.</summary>
    protected void ClickAt(Component element, float x, float y)
    {
        var rect = ((RectTransform)element.transform).GetScreenRect();
        InputFeed.PointerMoved(new Vector2(rect.xMin + (rect.width * x), rect.yMin + (rect.height * y)));
        Step();
        InputFeed.ButtonDown(0);
        Step();
        InputFeed.ButtonUp(0);
        Step();
    }

    /// <summary>Types into a field and ends the edit with Return.</summary>
    protected void Type(InputField field, string text)
    {
        Click(field);
        InputFeed.Text(text);
        Step();
        InputFeed.Tap(KeyCode.Return);
        Step();
    }

    protected void Press(KeyCode key)
    {
        InputFeed.KeyDown(key);
        Step();
        InputFeed.KeyUp(key);
        Step();
    }
}
