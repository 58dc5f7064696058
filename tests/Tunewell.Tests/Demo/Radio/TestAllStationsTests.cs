/*
 * Runs the all-stations test component over a single scripted station and checks what a failed
 * play leaves behind in the error counter, the log and the report file. The constructor wires a
 * provider, a manager, a player and the component together, loads the stations and returns once
 * the player has received its first play request. Each fact then makes that play fail, steps until
 * the pass is finished and destroys the component before it reads any result. The temporary folder
 * holds the report and is deleted on disposal.
 */
using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Xunit;

namespace Tunewell.Tests.Demo;

/// <summary>The all-stations test with a player the test scripts: what it notes and where the notes go.</summary>
public sealed class TestAllStationsTests : DemoWorld
{
    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-test-all-").FullName;
    private readonly ScriptedPlayer player;
    private readonly TestAllStations test;

    public TestAllStationsTests()
    {
        var source = new GameObject("source").AddComponent<RadioProviderURL>();
        source.LoadOnStart = false;
        source.Stations.Add(new RadioStation("Scripted One", "http://127.0.0.1:9/one", AudioFormat.MP3));
        var manager = new GameObject("manager").AddComponent<RadioManager>();
        manager.LoadOnStart = false;
        manager.Providers = [source];

        var radio = new GameObject("radio");
        radio.AddComponent<AudioSource>();
        player = radio.AddComponent<ScriptedPlayer>();
        var holder = new GameObject("test");
        // The holder stays inactive until Player and Manager are set, so the component is not
        // switched on without them.
        holder.SetActive(false);
        test = holder.AddComponent<TestAllStations>();
        test.Player = player;
        test.Manager = manager;
        holder.SetActive(true);
        // With LoadOnStart off on both source and manager, the station list comes from this call,
        // made once the test component is active.
        manager.Load();
        StepUntil(() => player.PlayedAt.Count == 1, "the first station's play");
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void AnErrorIsNotedCountedAndWrittenWhenTheTestEnds()
    {
        test.ErrorFilePath = Path.Combine(folder, "report.txt");

        player.Fails("Connection refused");
        StepUntil(() => test.isFinished, "the end of the pass");
        // The report belongs to the end of the component's life, so it is destroyed and one step
        // is run before the asserts.
        GameObject.Destroy(test.gameObject);
        Step();

        Assert.Equal(1, test.ErrorCount);
        Assert.Contains("Error: Connection refused", Logged.Texts(LogLevel.Warning));
        // The figures are errors over stations: one failure among one station gives 1/1.
        Assert.Contains("+++ Verification ended: 1/1 +++", Logged.Texts(LogLevel.Info));
        Assert.Contains("Stations with errors found!", Logged.Texts(LogLevel.Error));
        Assert.Equal(["Error: Connection refused"], File.ReadAllLines(test.ErrorFilePath));
    }

    [Fact]
    public void AReportThatCannotBeWrittenIsLoggedAsAnError()
    {
        // The path names an existing directory, so opening it as a file for writing fails.
        test.ErrorFilePath = folder;

        player.Fails("Connection refused");
        StepUntil(() => test.isFinished, "the end of the pass");
        GameObject.Destroy(test.gameObject);
        Step();

        Assert.Contains(Logged.Texts(LogLevel.Error), t => t.StartsWith("Could not write log entries to file: ", StringComparison.Ordinal));
    }
}
