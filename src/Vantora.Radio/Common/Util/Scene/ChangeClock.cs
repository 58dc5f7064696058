using System.Numerics;

namespace Vantora.Common.Util;

/// <summary>
/// The clock of the random animators: counts frame time up to a change time drawn from an interval
/// (min = x, max = y) and draws the next change time each time it is passed. Main thread.
/// </summary>
internal sealed class ChangeClock
{
    private float elapsedTime;

    /// <summary>Seconds from the last change to the next.</summary>
    public float ChangeTime { get; private set; }

    public void Start(Vector2 interval) => ChangeTime = RandomValues.Range(interval);

    /// <summary>Adds the frame time; true when the change time is passed (the next one is then drawn).</summary>
    public bool Tick(float deltaTime, Vector2 interval)
    {
        elapsedTime += deltaTime;
        if (elapsedTime <= ChangeTime)
        {
            return false;
        }

        elapsedTime = 0f;
        ChangeTime = RandomValues.Range(interval);
        return true;
    }
}
