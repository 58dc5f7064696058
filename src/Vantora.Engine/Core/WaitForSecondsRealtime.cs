namespace Vantora.Engine.Core;

/// <summary>Yielded by a coroutine to resume once this many real (unscaled) seconds have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Seconds of real (unscaled) time to wait.</summary>
    public float seconds { get; } = seconds;
}
