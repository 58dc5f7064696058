namespace Vantora.Engine.Core;

/// <summary>Something a coroutine can wait on: it resumes in the first frame in which <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>Whether the coroutine waiting on this must wait another frame; asked once per frame on the main thread.</summary>
    public abstract bool keepWaiting { get; }
}
