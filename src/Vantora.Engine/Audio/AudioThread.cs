namespace Vantora.Engine.Audio;

/// <summary>
/// Marks the thread that runs the clips' PCM callbacks, so that a callback can tell it is called
/// where it belongs. The engine's audio path marks its own threads around each callback; a host
/// or a test that calls a callback itself marks its thread the same way.
/// </summary>
public static class AudioThread
{
    [ThreadStatic]
    private static int depth;

    /// <summary>Whether the calling thread is inside the audio path. Any thread; allocates nothing.</summary>
    public static bool IsCurrent => depth > 0;

    /// <summary>Marks the calling thread as the audio thread until the returned scope is disposed; scopes nest. Allocates nothing.</summary>
    public static Scope Enter()
    {
        depth++;
        return default;
    }

    /// <summary>The mark of <see cref="Enter"/>; disposing it ends the mark on the thread that entered.</summary>
    public readonly struct Scope : IDisposable
    {
        /// <summary>Ends the mark of the matching <see cref="Enter"/>.</summary>
        public void Dispose() => depth--;
    }
}
