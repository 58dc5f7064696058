using System.Diagnostics.CodeAnalysis;
using Raylib_cs;
using Vantora.Engine.Audio;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Host;

/// <summary>
/// The sound device through Raylib (miniaudio): what the application registers with
/// <see cref="AudioSystem.RegisterDevice"/> so the engine's default output is heard. Main thread.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <inheritdoc />
    public bool TryOpen(int sampleRate, [NotNullWhen(true)] out IAudioOutput? output)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        output = null;
        try
        {
            // Raylib's own lines go to standard output, where they would mix into a command's
            // results; a failed open is reported through the engine log instead.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("The audio library could not be loaded: " + ex.Message);
            return false;
        }

        output = new RaylibAudioOutput(sampleRate);
        return true;
    }
}
