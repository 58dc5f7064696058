using System.Diagnostics;
using Vantora.Engine.Core;

namespace Vantora.Radio.Tests.Tool;

/// <summary>
/// Steps engine frames in real time (the null output plays in real time, so engine time must
/// follow the clock), about 200 per second.
/// </summary>
public sealed class FrameClock
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastStep;

    /// <summary>Steps frames until <paramref name="done"/> holds; false after <paramref name="timeoutSeconds"/>.</summary>
    public bool StepUntil(Func<bool> done, double timeoutSeconds = 10)
    {
        var end = clock.Elapsed.TotalSeconds + timeoutSeconds;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    public void StepFor(double seconds, Action? eachFrame = null)
    {
        var end = clock.Elapsed.TotalSeconds + seconds;
        while (clock.Elapsed.TotalSeconds < end)
        {
            Step();
            eachFrame?.Invoke();
        }
    }

    public void Step()
    {
        Thread.Sleep(5);
        var now = clock.Elapsed.TotalSeconds;
        Runtime.Step((float)(now - lastStep));
        lastStep = now;
    }
}
