namespace Vantora.Engine.Core;

/// <summary>
/// Frame time. Every value comes from the clock that <see cref="Runtime.Step"/> advances, so a
/// test that steps frames controls time completely. Read on the main thread.
/// </summary>
public static class Time
{
    private static float scale = 1f;

    /// <summary>Engine seconds since start, scaled by <see cref="timeScale"/>.</summary>
    public static float time { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Seconds the last frame took, not scaled by the time scale.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Seconds since the start, not scaled by the time scale.</summary>
    public static float unscaledTime { get; private set; }

    /// <summary>Real seconds since start: the sum of the unscaled frame times.</summary>
    public static float realtimeSinceStartup => unscaledTime;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static int frameCount { get; private set; }

    /// <summary>How fast engine time runs against real time; 0 pauses it.</summary>
    public static float timeScale
    {
        get => scale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            scale = value;
        }
    }

    internal static void Advance(float realSeconds)
    {
        frameCount++;
        unscaledDeltaTime = realSeconds;
        unscaledTime += realSeconds;
        deltaTime = realSeconds * scale;
        time += deltaTime;
    }

    internal static void Reset()
    {
        time = deltaTime = unscaledDeltaTime = unscaledTime = 0f;
        frameCount = 0;
        scale = 1f;
    }
}
