/*
 * Counts frames and sums unscaled frame time in Update, and turns both into a measured rate about
 * once a second.
 */
using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Tunewell.TestBench;

/// <summary>Logs the frame-rate target once the scene started, and shows it with the measured rate each second. Main thread.</summary>
public sealed class FrameRateReport : Component
{
    public Text? Label;

    private float measuredFor;
    private int frames;
    private bool logged;

    protected override void Update()
    {
        if (!logged)
        {
            logged = true;
            Log.Info("Target frame rate: " + Application.targetFrameRate.ToString(CultureInfo.InvariantCulture), this);
        }

        frames++;
        measuredFor += Time.unscaledDeltaTime;
        // Example: 61 frames over 1.02 s give 59.8, shown as "60". Without a Label the counters
        // keep growing, so one assigned later first shows the average since the start.
        if (measuredFor >= 1f && Label != null)
        {
            Label.text = "Target " + Application.targetFrameRate.ToString(CultureInfo.InvariantCulture) + " FPS, measured " +
                         (frames / measuredFor).ToString("0", CultureInfo.InvariantCulture) + " FPS";
            frames = 0;
            measuredFor = 0f;
        }
    }
}
