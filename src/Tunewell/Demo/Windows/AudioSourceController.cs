using System.Globalization;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>
/// A panel's controls over every audio source of the scene: mute, loop, volume, pitch and stereo
/// pan. The sources are gathered (and given the panel's values) once, on the first frame whose
/// number is a multiple of 30, so that sources the scene makes while it starts are included.
/// Main thread.
/// </summary>
public sealed class AudioSourceController : Component
{
    private const int GatherFrameInterval = 30;

    public bool FindAllAudioSourcesOnStart = true;
    public List<AudioSource> AudioSources = [];
    public bool ResetAudioSourcesOnStart = true;
    public bool Mute;
    public bool Loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public float StereoPan;
    public Text? VolumeText;
    public Text? PitchText;
    public Text? StereoPanText;

    private bool initialized;

    /// <summary>Gathers every live audio source of the scene into <see cref="AudioSources"/>.</summary>
    public void FindAllAudioSources() => AudioSources = [.. GameObject.FindObjectsOfType<AudioSource>()];

    /// <summary>Gives every source the panel's mute, loop, volume, pitch and stereo pan.</summary>
    public void ResetAllAudioSources()
    {
        MuteEnabled(Mute);
        LoopEnabled(Loop);
        VolumeChanged(Volume);
        PitchChanged(Pitch);
        StereoPanChanged(StereoPan);
    }

    public void MuteEnabled(bool enabled) => ForEachSource(s => s.mute = enabled);

    public void LoopEnabled(bool enabled) => ForEachSource(s => s.loop = enabled);

    public void VolumeChanged(float value)
    {
        ForEachSource(s => s.volume = value);
        Show(VolumeText, value);
    }

    public void PitchChanged(float value)
    {
        ForEachSource(s => s.pitch = value);
        Show(PitchText, value);
    }

    public void StereoPanChanged(float value)
    {
        ForEachSource(s => s.panStereo = value);
        Show(StereoPanText, value);
    }

    protected override void Update()
    {
        if (initialized || Time.frameCount % GatherFrameInterval != 0)
        {
            return;
        }

        initialized = true;
        if (FindAllAudioSourcesOnStart)
        {
            FindAllAudioSources();
        }

        if (ResetAudioSourcesOnStart)
        {
            ResetAllAudioSources();
        }
    }

    private static void Show(Text? label, float value)
    {
        if (label != null)
        {
            label.text = value.ToString("0.00", CultureInfo.InvariantCulture);
        }
    }

    private void ForEachSource(Action<AudioSource> apply)
    {
        foreach (var source in AudioSources)
        {
            // A source destroyed since it was gathered (a player that went away) is passed over.
            if (source is { isDestroyed: false })
            {
                apply(source);
            }
        }
    }
}
