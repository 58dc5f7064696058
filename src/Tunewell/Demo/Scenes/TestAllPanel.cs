/*
 * Runs one test pass at a time and mirrors it on the labels. StartTest creates the test on an
 * object of its own and reloads the manager; Update then polls the test each frame, and on the
 * frame it finds it finished it shows the result, destroys that object and frees the button. The
 * test field links the two: it is set for the length of a pass and null otherwise.
 */
using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;

namespace Tunewell.Demo;

/// <summary>
/// Starts <see cref="TestAllStations"/> on request and shows its progress, error count and report;
/// the report is written as soon as the pass ends. Main thread.
/// </summary>
public sealed class TestAllPanel : Component
{
    public RadioManager? Manager;
    public RadioPlayer? Player;
    public string ReportFile = string.Empty;
    public Button? StartButton;
    public Image? ProgressFill;
    public float ProgressWidth;
    public Text? Progress;
    public Text? Errors;
    public Text? Current;
    public Text? Report;

    private TestAllStations? test;

    /// <summary>The running or last test.</summary>
    public TestAllStations? running => test;

    public void StartTest()
    {
        // The field itself blocks a second start, also for callers that do not go through the
        // button.
        if (test != null || Manager == null || Player == null)
        {
            return;
        }

        if (StartButton != null)
        {
            StartButton.interactable = false;
        }

        // Wired before it is enabled: it subscribes to both when enabled; the reload starts the pass.
        var holder = new GameObject("Test All Stations");
        holder.SetActive(false);
        test = holder.AddComponent<TestAllStations>();
        test.Manager = Manager;
        test.Player = Player;
        test.ErrorFilePath = ReportFile;
        holder.SetActive(true);
        Manager.Load();
    }

    protected override void Update()
    {
        if (test == null || test.isDestroyed)
        {
            return;
        }

        // Total can be 0 before the stations are known; dividing by 1 then gives an empty bar.
        // With a width of 728, 5 of 20 stations give 182.
        var total = Math.Max(1, test.Total);
        if (ProgressFill != null)
        {
            ProgressFill.rectTransform.sizeDelta = ProgressFill.rectTransform.sizeDelta with { X = ProgressWidth * test.Verified / total };
        }

        SetText(Progress, test.isFinished ? "Finished: " + test.Total + " stations" : "Station " + test.Verified + " of " + test.Total);
        SetText(Errors, "Errors: " + test.ErrorCount.ToString(CultureInfo.InvariantCulture));
        if (Errors != null)
        {
            Errors.color = test.ErrorCount > 0 ? DemoLook.Failed : DemoLook.Playing;
        }

        SetText(Current, test.isFinished ? string.Empty : Player?.Station?.Name ?? string.Empty);
        if (test.isFinished)
        {
            // Read before the test's object is destroyed, as the report text below needs it.
            var lines = test.ReportLines.Count;
            GameObject.Destroy(test.gameObject);
            SetText(Report, lines == 0 ? "Every station played: no report written." : lines + " lines written to " + ReportFile);
            if (StartButton != null)
            {
                StartButton.interactable = true;
            }

            // Allows the next start; until then Update returns early and the labels keep the final
            // figures.
            test = null;
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
