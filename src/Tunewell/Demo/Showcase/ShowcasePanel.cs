/*
 * Turns control events into changes of the AudioSource and the labels. Start begins playback, and
 * Play makes the clip on first use, with a ToneSynth supplying its samples. Play, Stop, sound and
 * mute changes all end in ShowState, which derives the buttons and the status line from the source
 * itself. References that were not assigned are skipped.
 */
using System.Globalization;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>Connects the showcase's controls to its sound and labels. Every handler runs on the main thread.</summary>
internal sealed class ShowcasePanel : Component
{
    public AudioSource? Source;
    public Text? Status;
    public Text? VolumeValue;
    public Text? Edited;
    public Text? FrameRate;
    public CanvasGroup? Hint;
    public GameObject? Spectrum;
    public Button? PlayButton;
    public Button? StopButton;

    /// <summary>
    /// Made by Play or SoundChanged, whichever comes first, and then kept: the clip reads from this
    /// instance, so replacing it would cut preset changes off from the sound.
    /// </summary>
    private ToneSynth? synth;
    private string soundName = ToneSynth.PresetNames[0];
    private float smoothedFrameTime = 1f / 60f;

    public void Play()
    {
        if (Source == null)
        {
            return;
        }

        if (Source.clip == null)
        {
            var rate = AudioSystem.outputSampleRate;
            synth ??= new ToneSynth(rate);
            // A streamed stereo clip of 60 seconds that asks the synth for its samples; looping
            // keeps it going past its end.
            Source.clip = AudioClip.Create("showcase sound", rate * 60, 2, rate, true, synth.Fill);
            Source.loop = true;
        }

        Source.Play();
        ShowState();
    }

    public void Stop()
    {
        Source?.Stop();
        ShowState();
    }

    public void SoundChanged(int index)
    {
        synth ??= new ToneSynth(AudioSystem.outputSampleRate);
        synth.preset = index;
        // Read back from the synth because its setter clamps the index: 9 becomes 3, the last
        // preset.
        soundName = ToneSynth.PresetNames[synth.preset];
        ShowState();
    }

    public void VolumeChanged(float value)
    {
        if (Source != null)
        {
            Source.volume = value;
        }

        if (VolumeValue != null)
        {
            VolumeValue.text = value.ToString("0%", CultureInfo.InvariantCulture);
        }
    }

    public void MuteChanged(bool muted)
    {
        if (Source != null)
        {
            Source.mute = muted;
        }

        ShowState();
    }

    public void SpectrumShown(bool shown) => Spectrum?.SetActive(shown);

    public void NameEdited(string name)
    {
        if (Edited != null)
        {
            Edited.text = name.Length == 0 ? "<i>No name yet</i>" : "Edited: <b>" + name + "</b>";
        }
    }

    public void StationChosen(int number)
    {
        if (Status != null)
        {
            // Stays only until the next ShowState writes the playing state over it.
            Status.text = "Chose <b>Station " + number + "</b>";
        }
    }

    public void HintOpacityChanged(float value)
    {
        if (Hint != null)
        {
            Hint.alpha = value;
        }
    }

    protected override void Start()
    {
        Play();
        if (Source != null)
        {
            // The slider got its value before its listener, so the percentage is first shown here.
            VolumeChanged(Source.volume);
        }
    }

    protected override void Update()
    {
        // Moves a tenth of the way to the newest frame time: from 16.7 ms, a frame of 33.3 ms
        // gives about 18.3 ms, so one slow frame barely shows.
        smoothedFrameTime += (Time.unscaledDeltaTime - smoothedFrameTime) * 0.1f;
        if (FrameRate != null && Time.frameCount % 10 == 0 && smoothedFrameTime > 0f)
        {
            var fps = 1f / smoothedFrameTime;
            var color = fps < 15f ? "#E57373" : fps < 29f ? "#FFB74D" : "#81C784";
            FrameRate.text = string.Format(CultureInfo.InvariantCulture, "<color={0}><b>FPS: {1:0.}</b> ({2:0.0} ms)</color>", color, fps, smoothedFrameTime * 1000f);
        }
    }

    private void ShowState()
    {
        // A missing source counts as not playing, which is why the status text below may use
        // Source without another check.
        var playing = Source?.isPlaying == true;
        if (PlayButton != null)
        {
            PlayButton.interactable = !playing;
        }

        if (StopButton != null)
        {
            StopButton.interactable = playing;
        }

        if (Status != null)
        {
            Status.text = !playing ? "Stopped"
                : Source!.mute ? "Playing <i>" + soundName + "</i> (muted)"
                : "Playing <i>" + soundName + "</i>";
        }
    }
}
