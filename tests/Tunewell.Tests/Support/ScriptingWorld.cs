using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;

namespace Tunewell.Tests.Scripting;

/// <summary>A player that counts its plays and stops and may keep reporting playback for a number of stops, as one restarted elsewhere would.</summary>
public sealed class CountingPlayer : RadioPlayer
{
    public int plays;
    public int stops;

    /// <summary>The player says it plays until it has been stopped this often.</summary>
    public int playsOnForStops;

    public override bool isPlayback => stops < playsOnForStops || base.isPlayback;

    public override void Play()
    {
        plays++;
        base.Play();
    }

    public override void Stop()
    {
        stops++;
        base.Stop();
    }
}

/// <summary>
/// A fresh world for the radio actions: a machine on "Machine", the log caught, frames stepped in
/// real time (the audio output plays in real time), and local stations started on demand.
/// </summary>
public abstract class ScriptingWorld : IDisposable
{
    private readonly List<StationServer> servers = [];
    private readonly RealTimeFrames frames = new();

    protected ScriptingWorld()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        RadioActions.Register();
        Machine = new GameObject("Machine").AddComponent<StateMachine>();
    }

    protected MemoryLogSink Logs { get; } = new();

    protected StateMachine Machine { get; }

    public virtual void Dispose()
    {
        foreach (var player in GameObject.FindObjectsOfType<RadioPlayer>())
        {
            player.Stop();
        }

        Step(0.1f);
        Runtime.Reset();
        Logs.Dispose();
        foreach (var server in servers)
        {
            server.Dispose();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>A local station playing a fixture song, announcing its name (which a playing station takes over).</summary>
    protected StationServer Serve(string name = "Tunewell Station", params string[] fixtures)
    {
        var files = (fixtures.Length == 0 ? ["song-a.mp3"] : fixtures).Select(f => Path.Combine(AppContext.BaseDirectory, "fixtures", f)).ToArray();
        var server = StationServer.Start(new StationOptions { Files = files, Name = name });
        servers.Add(server);
        return server;
    }

    /// <summary>A player with an audio source on its own object.</summary>
    protected static T NewPlayer<T>(string objectName, RadioStation? station) where T : RadioPlayer, new()
    {
        var gameObject = new GameObject(objectName);
        gameObject.AddComponent<AudioSource>();
        var player = gameObject.AddComponent<T>();
        player.Station = station;
        return player;
    }

    /// <summary>A state that runs the action and moves to "Done" on the event "DONE".</summary>
    protected void RunsIn<T>(T action) where T : BaseRadioAction
    {
        action.sendEvent = "DONE";
        Machine.AddState("Act").AddAction(action).AddTransition("DONE", "Done");
        Machine.AddState("Done");
    }

    protected static void Step(float seconds = 1f / 60f) => Runtime.Step(seconds);

    /// <summary>Steps frames in real time until the condition holds; false after the time-out.</summary>
    protected bool StepUntil(Func<bool> condition, double timeoutSeconds = 15) => frames.StepUntil(condition, timeoutSeconds);
}
