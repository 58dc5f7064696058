using System.Diagnostics.CodeAnalysis;

namespace Vantora.Engine.Audio;

/// <summary>
/// Opens the sound device's output. The engine knows no device of its own: the host registers one
/// with <see cref="AudioSystem.RegisterDevice"/> at start-up, and without one the engine plays
/// through the paced null output. Main thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Opens the default sound device at <paramref name="sampleRate"/>; false, holding nothing, when none opens.</summary>
    bool TryOpen(int sampleRate, [NotNullWhen(true)] out IAudioOutput? output);
}
