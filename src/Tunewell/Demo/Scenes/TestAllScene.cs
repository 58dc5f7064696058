using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>
/// The test of every station of the catalogue: a start button, the progress, the running error
/// count and where the report is written. The test plays each station for two seconds, silently.
/// Main thread.
/// </summary>
public static class TestAllScene
{
    public const string Name = "testall";

    /// <summary>The report file, under the application's data folder.</summary>
    public static string reportFile => Path.Combine(Application.persistentDataPath, "test-all-report.txt");

    public static void Build()
    {
        var body = SceneKit.Open(Name, "Play every station of the catalogue in turn and note what fails");
        var manager = DemoCatalogue.CreateManager(playerPerStation: false);
        var player = DemoCatalogue.CreatePlayer("Radio Player");

        var panel = SceneKit.Panel(body, "Test Panel", DemoLook.Gap, DemoLook.Gap, 760f, 320f);
        var area = panel.transform;
        var heading = SceneKit.Label(area, "Test all stations", DemoLook.Pad, 12f, 500f, 32f, DemoLook.HeadingSize);
        heading.fontStyle = FontStyle.Bold;
        SceneKit.Muted(area, "Each station plays for two seconds without sound; stations that fail are written to the report.", DemoLook.Pad, 46f, 728f, 22f);

        var run = panel.gameObject.AddComponent<TestAllPanel>();
        run.Manager = manager;
        run.Player = player;
        run.ReportFile = reportFile;
        run.StartButton = SceneKit.Button(area, "\u25B6 Start test", "Start Test Button", DemoLook.Pad, 84f, 180f, 36f, run.StartTest);
        SceneKit.State(area, player, 220f, 90f, 300f);
        SceneKit.Keys(null, null, run.StartButton, null);

        var track = DefaultControls.CreateImage(area, "Progress Track", UITheme.Track);
        DefaultControls.Place(track, DemoLook.Pad, 140f, 728f, 16f);
        run.ProgressFill = DefaultControls.CreateImage(track.transform, "Progress Fill", UITheme.Accent);
        DefaultControls.Place(run.ProgressFill, 0f, 0f, 0f, 16f);
        run.ProgressWidth = 728f;

        run.Progress = SceneKit.Label(area, "Not started", DemoLook.Pad, 166f, 400f, 24f, DemoLook.BodySize, "Progress Text");
        run.Errors = SceneKit.Label(area, string.Empty, 440f, 166f, 304f, 24f, DemoLook.BodySize, "Error Count");
        run.Errors.alignment = TextAnchor.MiddleRight;
        run.Current = SceneKit.StationText(area, "Current Station", DemoLook.Pad, 196f, 728f, 24f);
        SceneKit.Muted(area, "Report", DemoLook.Pad, 236f, 80f, 22f);
        run.Report = SceneKit.StationText(area, "Report File", 100f, 236f, 644f, 44f, DemoLook.SmallSize);
        run.Report.text = reportFile;

        // A long path wraps below its first line, which stays level with its caption.
        run.Report.alignment = TextAnchor.UpperLeft;
        ((RectTransform)run.Report.transform).anchoredPosition += new System.Numerics.Vector2(0f, -2f);
    }
}
