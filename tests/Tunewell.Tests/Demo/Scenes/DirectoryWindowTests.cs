/*
 * Looks up a station by name in a directory served from a local fixture, then plays it in a real
 * window and checks sound and click count. The scene is first run headless in the test process to
 * learn where the search field and the result's Play button lie. The demo then starts as its own
 * process on a private display, and those rectangles become mouse positions. Both runs search the
 * same local server through the same environment variable, so their layouts agree.
 */
using Tunewell.Demo;
using Tunewell.Station;
using Tunewell.Station.RadioBrowser;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio.Demo;
using Vantora.Radio.Util;
using Xunit;
using Xunit.Abstractions;

namespace Tunewell.Tests.Display;

/// <summary>The directory search in a real window on an X server of the test's own, typed and clicked as a person does.</summary>
public sealed class DirectoryWindowTests : IDisposable
{
    /// <summary>
    /// Used for both the headless search and the typed one, so that the measured Play button
    /// belongs to the same result list.
    /// </summary>
    private const string Typed = "Jazz Lounge";
    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tunewell-directory-window-" + Guid.NewGuid().ToString("N"));
    private readonly StationDirectory directory = StationDirectory.LoadFixture();
    private readonly StationServer server;

    public DirectoryWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Runtime.Reset();
        Directory.CreateDirectory(folder);
        // The server shares the test's own directory object, which is how the test can read the
        // click count afterwards.
        server = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", "song-a.mp3")], Directory = directory });
    }

    public void Dispose()
    {
        Runtime.Reset();
        server.Dispose();
        Directory.Delete(folder, true);
    }

    [DisplayWithClicksFact]
    public void A_name_typed_into_the_search_shows_its_station_which_plays_into_the_speaker_when_clicked()
    {
        var (field, play) = SearchLayout();
        var wav = Path.Combine(folder, "heard.wav");
        var shot = Path.Combine(folder, "searched.png");

        using var display = new PrivateDisplay();
        // The variable goes to the child process alone. The 14 seconds have to outlast the 3 s and
        // 2.5 s waits below and leave time for sound to be recorded.
        var app = AppProcess.Start(display.name, new Dictionary<string, string> { [Constants.RADIOBROWSER_URL_VARIABLE] = server.Url },
            "--scene", StationsScene.Name, "--screenshot", shot, "--after", "14", "--wav", wav);
        var window = Xdotool.FindWindow(display.name, "Tunewell", TimeSpan.FromSeconds(60));
        Assert.True(window != null, "the window did not appear");
        Thread.Sleep(3000);
        // Layout y runs upwards and X y downwards, so y is flipped within 800 rows: 790, near the
        // top, becomes 9.
        Xdotool.Click(display.name, window!, (int)field.center.X, 799 - (int)field.center.Y);
        Xdotool.Type(display.name, Typed);

        // The search waits for the last key, then answers from the local directory.
        Thread.Sleep(2500);
        Xdotool.Click(display.name, window!, (int)play.center.X, 799 - (int)play.center.Y);
        var (exitCode, _, error) = app.Wait(TimeSpan.FromSeconds(90));

        Assert.True(exitCode == 0, "exit code " + exitCode + ": " + error);
        var loudness = DemoWindowTests.Rms(wav);
        output.WriteLine("RMS of what the speaker got: " + loudness.ToString("0.0000"));
        // On the scale where full volume is 1, 0.01 is about 328 of 32768; a recording without
        // samples gives 0 and fails.
        Assert.True(loudness > 0.01, "the speaker got sound");
        Assert.Equal(1, directory.Clicks(directory.Stations[0].Id));
    }

    /// <summary>Where the search field and the first result's Play button are in a 1280 × 800 window, found headless.</summary>
    private (Rect field, Rect play) SearchLayout()
    {
        // Must be set before the scene loads; it holds for the whole process, so the finally block
        // removes it again.
        Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, server.Url);
        try
        {
            Screen.SetSize(1280, 800);
            FontMetrics.current = new FixedFontMetrics();
            DemoHost.RegisterScenes();
            SceneManager.LoadScene(StationsScene.Name);
            Runtime.Step(1f / 60f);
            var bar = GameObject.FindObjectOfType<DirectorySearchBar>()!;
            var results = GameObject.FindObjectOfType<DirectoryGrid>()!;
            bar.NameField!.text = Typed;
            bar.Changed();
            // The sleep gives the server real time to answer while frames advance by simulated
            // time. After 1200 frames the loop gives up, and a missing cell makes First throw.
            for (var frame = 0; frame < 1200 && (bar.isSearching || results.isBuilding || results.shown.Count == 0); frame++)
            {
                Thread.Sleep(5);
                Runtime.Step(1f / 60f);
            }

            var cell = GameObject.FindObjectsOfType<GUIRadioStatic>().First(c => c.Player?.Station?.DirectoryId == directory.Stations[0].Id);
            var play = cell.gameObject.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == "Play Button").GetScreenRect();
            var found = (((RectTransform)bar.NameField.transform).GetScreenRect(), play);
            Runtime.Reset();
            return found;
        }
        finally
        {
            Environment.SetEnvironmentVariable(Constants.RADIOBROWSER_URL_VARIABLE, null);
        }
    }
}
