namespace Vantora.Engine.Core;

/// <summary>Yielded by a coroutine to resume once this many engine (scaled) seconds have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Seconds of scaled time to wait.</summary>
    public float seconds { get; } = seconds;
}
