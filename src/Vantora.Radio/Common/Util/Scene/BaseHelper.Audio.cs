using Vantora.Engine.Audio;

namespace Vantora.Common.Util;

public abstract partial class BaseHelper
{
    /// <summary>
    /// Whether the source has a clip that is still sounding: inside a one-shot clip (short of its
    /// last 256 samples), looping, or else simply playing. Main thread.
    /// </summary>
    public static bool hasActiveClip(AudioSource? source)
    {
        if (source?.clip is not { } clip)
        {
            return false;
        }

        if (!source.loop && source.timeSamples > 0 && source.timeSamples < clip.samples - 256)
        {
            return true;
        }

        return source.loop || source.isPlaying;
    }
}
