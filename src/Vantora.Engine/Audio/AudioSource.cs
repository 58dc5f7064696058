using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the engine's mixer. Settings and operations are for
/// the main thread; the mixer reads the settings on the audio thread at every block, so a change
/// is heard within one block. Any number of sources play at once. Disabling the source stops it;
/// enabling it with <see cref="playOnAwake"/> starts it again. The object's audio filters, in
/// component order, work on its first source.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly AudioVoice voice;
    private AudioClip? clipSetting;
    private float volumeSetting = 1f;
    private float pitchSetting = 1f;
    private float panSetting;
    private int muteSetting;
    private int loopSetting;
    private int afterOthersSetting;

    /// <summary>A silent source without a clip; add it to an object to play one.</summary>
    public AudioSource()
    {
        voice = new AudioVoice(this);
    }

    /// <summary>The clip to play. Changing it stops the source (a new clip plays on the next <see cref="Play"/>).</summary>
    public AudioClip? clip
    {
        get => Volatile.Read(ref clipSetting);
        set
        {
            if (ReferenceEquals(clipSetting, value))
            {
                return;
            }

            Stop();
            Volatile.Write(ref clipSetting, value);
        }
    }

    /// <summary>Loudness factor, 0…1.</summary>
    public float volume
    {
        get => Volatile.Read(ref volumeSetting);
        set => Volatile.Write(ref volumeSetting, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Playback rate, 0…3: 2 plays twice as fast and an octave higher; 0 holds the sound.</summary>
    public float pitch
    {
        get => Volatile.Read(ref pitchSetting);
        set => Volatile.Write(ref pitchSetting, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f));
    }

    /// <summary>Stereo balance, −1 (left only) … 1 (right only); the side panned towards keeps its level.</summary>
    public float panStereo
    {
        get => Volatile.Read(ref panSetting);
        set => Volatile.Write(ref panSetting, float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f));
    }

    /// <summary>Silences the source; it keeps playing (and pulling its clip) unheard.</summary>
    public bool mute
    {
        get => Volatile.Read(ref muteSetting) != 0;
        set => Volatile.Write(ref muteSetting, value ? 1 : 0);
    }

    /// <summary>Starts the clip again at its end instead of stopping.</summary>
    public bool loop
    {
        get => Volatile.Read(ref loopSetting) != 0;
        set => Volatile.Write(ref loopSetting, value ? 1 : 0);
    }

    /// <summary>
    /// Renders after every other source in each block, on the output thread: for a source whose
    /// clip plays what other sources' readers produce in the same block (a loudspeaker on a
    /// player's capture), which the render pool would otherwise run beside them.
    /// </summary>
    public bool rendersAfterOtherSources
    {
        get => Volatile.Read(ref afterOthersSetting) != 0;
        set => Volatile.Write(ref afterOthersSetting, value ? 1 : 0);
    }

    /// <summary>Plays the clip when the source becomes enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>True while playing (not paused, not stopped, the clip not over).</summary>
    public bool isPlaying => voice.mode == AudioVoice.Playing;

    /// <summary>The position heard, in sample frames of the clip (wrapped into it when looping); 0 when stopped.</summary>
    public int timeSamples => voice.timeSamples;

    /// <summary>The position heard, in seconds of the clip.</summary>
    public float time => clip is { } c ? (float)((double)timeSamples / c.frequency) : 0f;

    internal AudioVoice audioVoice => voice;

    /// <summary>Plays the clip from its beginning, starting the audio output if none runs yet.</summary>
    public void Play()
    {
        var playing = clip;
        if (playing == null || playing.isDestroyed)
        {
            return;
        }

        if (!isActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source", this);
            return;
        }

        AudioSystem.EnsureStarted();
        voice.Play(playing);
    }

    /// <summary>
    /// Stops playing. When this returns the clip's reader is not running for this source and is
    /// not called again until the next <see cref="Play"/>.
    /// </summary>
    public void Stop() => voice.Stop();

    /// <summary>Holds the position; <see cref="UnPause"/> carries on from there.</summary>
    public void Pause() => voice.Pause();

    /// <summary>Carries on from where <see cref="Pause"/> held the position.</summary>
    public void UnPause() => voice.UnPause();

    /// <summary>
    /// Publishes the live filters of this object, in component order, to the audio thread. A
    /// filter keeps the memory of one signal, so only the object's first source runs them.
    /// Main thread.
    /// </summary>
    internal void RefreshFilters()
    {
        var live = GetComponent<AudioSource>() == this
            ? GetComponents<AudioFilter>().Where(f => f.isActiveAndEnabled).ToArray()
            : [];
        foreach (var filter in live)
        {
            filter.Prepare(AudioSystem.outputSampleRate);
        }

        voice.SetFilters(live);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        RefreshFilters();
        AudioSystem.Register(voice);
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Unregister(voice);
    }
}
