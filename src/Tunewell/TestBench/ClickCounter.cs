using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Test;

/// <summary>
/// Times clicks: the first primary click starts, each further one records the time since the
/// last, a secondary click stops and logs the count and the average interval. Main thread.
/// </summary>
public sealed class ClickCounter : Component
{
    private readonly List<float> intervals = [];
    private bool running;
    private float elapsed;

    public IReadOnlyList<float> Intervals => intervals;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (Input.GetMouseButtonDown(0))
        {
            if (running)
            {
                Log.Info("ClickAdded!", this);
                intervals.Add(elapsed);
            }
            else
            {
                intervals.Clear();
                running = true;
                Log.Info("GO!", this);
            }

            elapsed = 0f;
        }

        if (Input.GetMouseButtonDown(1))
        {
            running = false;
            Log.Info("Stopped!", this);
            Log.Warning("Count: " + intervals.Count.ToString(CultureInfo.InvariantCulture), this);
            var average = intervals.Count == 0 ? 0f : intervals.Average();
            Log.Warning("AVG: " + average.ToString(CultureInfo.InvariantCulture), this);
        }
    }
}
