using Vantora.Engine.Audio;

namespace Vantora.Radio;

/// <summary>
/// The audio source settings a player forwards, written once for every player: without a source,
/// reads give the engine's defaults (volume 1, pitch 1, pan 0 in the centre, not muted) and writes
/// do nothing. Main thread.
/// </summary>
internal static class SourceSettings
{
    public static float Volume(AudioSource? source) => source?.volume ?? 1f;

    public static void SetVolume(AudioSource? source, float value)
    {
        if (source != null)
        {
            source.volume = value;
        }
    }

    public static float Pitch(AudioSource? source) => source?.pitch ?? 1f;

    public static void SetPitch(AudioSource? source, float value)
    {
        if (source != null)
        {
            source.pitch = value;
        }
    }

    public static float StereoPan(AudioSource? source) => source?.panStereo ?? 0f;

    public static void SetStereoPan(AudioSource? source, float value)
    {
        if (source != null)
        {
            source.panStereo = value;
        }
    }

    public static bool Mute(AudioSource? source) => source?.mute ?? false;

    public static void SetMute(AudioSource? source, bool value)
    {
        if (source != null)
        {
            source.mute = value;
        }
    }
}
