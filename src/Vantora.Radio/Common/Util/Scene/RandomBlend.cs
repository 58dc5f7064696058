using System.Numerics;

namespace Vantora.Common.Util;

/// <summary>
/// The timing of a blend towards random targets at random intervals: the blend factor restarts at
/// 0 with each change and reaches 1 just before the next one. Main thread.
/// </summary>
internal sealed class RandomBlend
{
    private readonly ChangeClock clock = new();

    /// <summary>How far the blend is from the start value (0) to the target (1 and past).</summary>
    public float Factor { get; private set; }

    public void Start(Vector2 interval) => clock.Start(interval);

    /// <summary>Adds the frame time; true when a new target is due (the blend then restarts at 0).</summary>
    public bool Tick(float deltaTime, Vector2 interval)
    {
        if (!clock.Tick(deltaTime, interval))
        {
            return false;
        }

        Factor = 0f;
        return true;
    }

    /// <summary>After the blended value is set: moves the factor on; true once the target was reached, so the value shown becomes the next start.</summary>
    public bool Advance(float deltaTime)
    {
        if (Factor >= 1f)
        {
            return true;
        }

        // Ends a little before the next change, so the target is shown for a moment.
        Factor += deltaTime / (clock.ChangeTime - 0.1f);
        return false;
    }
}
