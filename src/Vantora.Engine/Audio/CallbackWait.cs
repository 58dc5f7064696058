using System.Diagnostics;

namespace Vantora.Engine.Audio;

/// <summary>Waits on the main thread for a condition the audio thread makes true, with a time-out.</summary>
internal static class CallbackWait
{
    /// <summary>Long enough for any sane PCM reader, short enough that a hung one cannot freeze a frame for good.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);

    /// <summary>Returns true once <paramref name="condition"/> holds, false after the time-out.</summary>
    public static bool Until(Func<bool> condition)
    {
        if (condition())
        {
            return true;
        }

        var clock = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (!condition())
        {
            if (clock.Elapsed > Timeout)
            {
                return false;
            }

            spin.SpinOnce(sleep1Threshold: 20);
        }

        return true;
    }
}
