/*
 * Runs the scripting scene headless against local stations and follows its state machine, its
 * radio manager and its labels. The constructor prepares the station list and search folder before
 * loading the scene, because the scene reads the list from there. Each test then invokes buttons,
 * steps frames until a state or label appears, and asserts on what is shown. xUnit builds a new
 * instance for each test, so every test starts from a freshly loaded scene.
 */
using Tunewell.Demo;
using Tunewell.Station;
using Vantora.Engine.Core;
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio;
using Xunit;

namespace Tunewell.Tests.Scripting;

/// <summary>The scripting scene without a window, its packed list replaced by one local station after the built-in one.</summary>
public sealed class ScriptingSceneTests : IDisposable
{
    private readonly MemoryLogSink logs = new();
    private readonly RealTimeFrames frames = new();
    private readonly StationServer second;
    private readonly string folder;
    private readonly StateMachine machine;
    private readonly RadioManager manager;

    public ScriptingSceneTests()
    {
        Runtime.Reset();
        // Makes the engine report a local network whatever the state of the machine's real
        // connection.
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        second = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-b.mp3")], Name = "Second Local" });
        folder = Directory.CreateTempSubdirectory("tunewell-scripting-").FullName;
        // Written after the server starts, since its address is part of the list. With the
        // built-in station in front, the players are 0 built-in, 1 Second Local and 2 Dead Local.
        File.WriteAllText(Path.Combine(folder, "Radios.txt"),
            "Second Local;" + second.Url + ";Stream;MP3;;test;128;3;The second local station;None\n" +
            "Dead Local;http://127.0.0.1:" + ClosedPort() + "/;Stream;MP3;;test;128;3;Nothing answers here;None\n");
        Resources.AddSearchFolder(folder);
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(ScriptingScene.Name);
        // Just one frame: the first test still expects the loading text right after construction.
        Runtime.Step(1f / 60f);
        machine = GameObject.Find("State Machine")!.GetComponent<StateMachine>()!;
        manager = GameObject.Find("RadioManager")!.GetComponent<RadioManager>()!;
    }

    public void Dispose()
    {
        // Playback is stopped and given a frame to take effect while the scene, the folder and the
        // server still exist.
        manager.StopAll();
        Runtime.Step(0.1f);
        Runtime.Reset();
        Resources.RemoveSearchFolder(folder);
        Directory.Delete(folder, true);
        second.Dispose();
        logs.Dispose();
    }

    [Fact]
    public void ItPlaysTheBuiltInStationThenMovesToTheNextStationOnItsOwn()
    {
        Assert.StartsWith("State: <i>loading the stations", Label("State"));
        // The state alone is not enough, as sound may start later. The message is evaluated after
        // the wait, so it names the state where the machine got stuck.
        Assert.True(frames.StepUntil(() => machine.activeStateName == "Playing" && manager.Players.Count == 3 && manager.Players[0].isAudioPlaying), "the built-in station plays: " + machine.activeStateName);
        Assert.Equal(BuiltInStation.Name, manager.Players[0].Station!.Name);
        Assert.Equal(BuiltInStation.Name, machine.variables.Get<string>("StationName"));
        Assert.Equal(BuiltInStation.url, machine.variables.Get<string>("StationUrl"));
        // The result is ignored on purpose: if the label never changes, the assertion below fails
        // and shows its actual text.
        frames.StepUntil(() => Label("Playing Station") == "Playing: " + BuiltInStation.Name, 5);
        Assert.Equal("State: <b>Playing</b>", Label("State"));
        Assert.Equal("Playing: " + BuiltInStation.Name, Label("Playing Station"));

        // The next song of the built-in station (or the timer) moves the machine to the next station.
        Assert.True(frames.StepUntil(() => machine.activeStateName == "Listening" && manager.Players[1].isAudioPlaying, 60), "the second station plays: " + machine.activeStateName);
        Assert.False(manager.Players[0].isPlayback);
        // This event differs from the button's 'NEXT', which shows that the machine moved on
        // without a click.
        Assert.Equal("NEXT PLAYING", machine.lastEvent);
        frames.StepUntil(() => Label("Playing Station") == "Playing: Second Local", 5);
        Assert.Equal("Playing: Second Local", Label("Playing Station"));
        Assert.Empty(logs.Texts(LogLevel.Error));
    }

    [Fact]
    public void TheButtonsSendEventsAndOneWithoutATransitionIsIgnored()
    {
        Assert.True(frames.StepUntil(() => machine.activeStateName == "Playing"), "the machine plays: " + machine.activeStateName);

        Click("Stop all Button");
        Assert.True(frames.StepUntil(() => machine.activeStateName == "Stopped"), "stopped: " + machine.activeStateName);
        Assert.False(manager.isPlayback);

        Click("Next station Button");
        // No frame is stepped between the click and these two checks, so the event is handled, and
        // the warning logged, within the click itself.
        Assert.Equal("Stopped", machine.activeStateName);
        Assert.Contains("State machine 'State Machine': the event 'NEXT' has no transition from the state 'Stopped'; it is ignored.", logs.Texts(LogLevel.Warning));
        // The label, unlike the log, may need further frames to catch up.
        frames.StepUntil(() => Label("Last Event") == "Last event: <b>NEXT</b>", 1);
        Assert.Equal("Last event: <b>NEXT</b>", Label("Last Event"));

        Click("Start again Button");
        Assert.True(frames.StepUntil(() => machine.activeStateName == "Playing" && manager.Players[0].isPlayback), "playing again: " + machine.activeStateName);
    }

    [Fact]
    public void AStationThatCannotBeReachedSaysWhyOnScreen()
    {
        Assert.True(frames.StepUntil(() => machine.activeStateName == "Playing"), "the machine plays: " + machine.activeStateName);
        Click("Next station Button");
        Assert.True(frames.StepUntil(() => machine.activeStateName == "Listening"), "listening: " + machine.activeStateName);

        // This moves from Second Local to Dead Local while the state stays 'Listening', so the
        // wait below watches the song label instead of the state.
        Click("Next station Button");

        Assert.True(frames.StepUntil(() => Label("Song").StartsWith("Dead Local failed: ", StringComparison.Ordinal)), "the failure is shown: " + Label("Song"));
        Assert.Equal("Playing: nothing", Label("Playing Station"));
        Assert.Equal("Listening", machine.activeStateName);

        // The advice at its end is shown whole, not cut at the label's edge.
        var song = GameObject.FindObjectsOfType<Text>().Single(t => t.name == "Song");
        Assert.EndsWith("Press \"Next station\" to try the next one.", song.text, StringComparison.Ordinal);
        Assert.DoesNotContain(song.drawnLines, l => l.EndsWith('\u2026'));
        // Wrapping replaces a space with a line break, so joining the drawn lines with spaces must
        // give back the full text; a dropped word would show here.
        Assert.Equal(song.text, string.Join(" ", song.drawnLines));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It is read before Stop, while the listener is still
    /// bound, and once closed nothing listens there, so connecting fails quickly.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Single throws when no text, or more than one, has this name, so label names must stay unique
    /// in the scene.
    /// </summary>
    private static string Label(string name) => GameObject.FindObjectsOfType<Text>().Single(t => t.name == name).text;

    /// <summary>
    /// Calls the handlers directly, without pointer input or hit testing; they have run by the time
    /// this returns.
    /// </summary>
    private static void Click(string buttonName) => GameObject.FindObjectsOfType<Button>().Single(b => b.name == buttonName).onClick.Invoke();
}
