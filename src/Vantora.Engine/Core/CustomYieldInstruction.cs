namespace Vantora.Engine.Core;

/// <summary>Something a coroutine can wait on: it resumes in the first frame in which <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
