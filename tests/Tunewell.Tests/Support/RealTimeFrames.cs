using System.Diagnostics;
using Vantora.Engine.Core;

namespace Tunewell.Tests.Scripting;

/// <summary>Steps frames with the real time that passed, so engine time follows the audio output and the network.</summary>
public sealed class RealTimeFrames
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastStep;

    /// <summary>Steps frames until the condition holds; false after the time-out.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 15)
    {
        var end = clock.Elapsed.TotalSeconds + timeoutSeconds;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > end)
            {
                return false;
            }

            Thread.Sleep(5);
            var now = clock.Elapsed.TotalSeconds;
            Runtime.Step((float)(now - lastStep));
            lastStep = now;
        }

        return true;
    }
}
