/*
 * Checks the controllers behind the audio source and audio filter windows. Both gather the scene's
 * components around frame 30 and give them the values the panel shows; after that, a changed
 * control reaches the components gathered. The tests therefore create their sources and filters
 * first, step until the lists are filled, and only then use the controls. WindowsRig builds the
 * windows and supplies the stepping and clicking helpers, and it is disposed after each test.
 */
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.UI;
using Xunit;
using static Tunewell.Tests.Windows.WindowsRig;

namespace Tunewell.Tests.Windows;

public sealed class AudioControllerTests : IDisposable
{
    private readonly WindowsRig rig = new();

    public void Dispose() => rig.Dispose();

    private AudioSourceController sources => rig.set.SourcesWindow.GetComponent<AudioSourceController>()!;

    private AudioFilterController filters => rig.set.FiltersWindow.GetComponent<AudioFilterController>()!;

    [Fact]
    public void OnFrameThirtyEverySourceIsGatheredAndGivenThePanelsValues()
    {
        // Volume, mute and pitch are set away from the panel's values, so the later comparison
        // shows that they were really overwritten.
        var first = NewSource("First", 0.3f);
        var second = NewSource("Second", 0.4f);
        second.mute = true;
        second.pitch = 2f;
        // Frame 29 is the last one in which the list must still be empty. The single step after it
        // reaches frame 30, where the gathering happens.
        StepUntil(() => Time.frameCount == 29);
        Assert.Empty(sources.AudioSources);

        Step();

        Assert.Equal([first, second], sources.AudioSources);
        foreach (var source in new[] { first, second })
        {
            // The panel's starting values: full volume, normal pitch, centred, neither muted nor
            // looping.
            Assert.Equal((1f, 1f, 0f, false, false), (source.volume, source.pitch, source.panStereo, source.mute, source.loop));
        }
    }

    [Fact]
    public void TheSourceWindowsControlsReachEverySourceAndShowTheirValues()
    {
        var first = NewSource("First", 1f);
        var second = NewSource("Second", 1f);
        StepUntil(() => sources.AudioSources.Count == 2);
        // The window has to be open for the click on its toggle to land.
        Open(rig.set.SourcesWindow);

        Click(Part<Toggle>(rig.set.SourcesWindow, "Mute Toggle"));
        // Setting the value raises the slider's change event, which is what carries it to the
        // sources and the text.
        Part<Slider>(rig.set.SourcesWindow, "Volume Slider").value = 0.25f;
        Part<Slider>(rig.set.SourcesWindow, "Stereo pan Slider").value = -0.5f;

        Assert.True(first.mute && second.mute);
        Assert.Equal((0.25f, 0.25f), (first.volume, second.volume));
        Assert.Equal((-0.5f, -0.5f), (first.panStereo, second.panStereo));
        // Numbers are shown with two decimals, so -0.5 reads "-0.50".
        Assert.Equal("0.25", Part<Text>(rig.set.SourcesWindow, "Volume Value").text);
        Assert.Equal("-0.50", Part<Text>(rig.set.SourcesWindow, "Stereo pan Value").text);
    }

    [Fact]
    public void ASourceDestroyedAfterItWasGatheredIsPassedOver()
    {
        var kept = NewSource("Kept", 1f);
        var gone = NewSource("Gone", 1f);
        StepUntil(() => sources.AudioSources.Count == 2);
        // The source goes only after it has been gathered, so the controller met it while it was
        // alive. The change must skip it, still reach the kept source and update the text.
        GameObject.Destroy(gone.gameObject);

        sources.PitchChanged(1.5f);

        Assert.Equal(1.5f, kept.pitch);
        Assert.Equal("1.50", sources.PitchText!.text);
    }

    [Fact]
    public void TheReverbListHoldsEveryPresetInOrderAndItsChoiceReachesEveryReverb()
    {
        var source = NewSource("Voice", 1f);
        var reverb = source.gameObject.AddComponent<AudioReverbFilter>();
        // Starts with a preset other than the panel's, so that the change to Off at gathering can
        // be seen.
        reverb.reverbPreset = AudioReverbPreset.Hangar;
        Step();
        var names = Enum.GetNames<AudioReverbPreset>();
        // The order matters as much as the names, because the position chosen in the dropdown has
        // to stand for the preset at the same position.
        Assert.Equal(names, filters.ReverbFilterDropdown!.options.Select(o => o.text));

        StepUntil(() => filters.ReverbFilters.Count == 1);
        Assert.Equal(AudioReverbPreset.Off, reverb.reverbPreset);

        // The position is looked up by name, so the test holds if presets are added before Cave.
        filters.ReverbFilterDropdown.value = Array.IndexOf(names, nameof(AudioReverbPreset.Cave));
        Assert.Equal(AudioReverbPreset.Cave, reverb.reverbPreset);
    }

    [Fact]
    public void OnFrameThirtyFiltersTakeThePanelsSwitchesAndLevels()
    {
        var source = NewSource("Voice", 1f);
        var chorus = source.gameObject.AddComponent<AudioChorusFilter>();
        var distortion = source.gameObject.AddComponent<AudioDistortionFilter>();
        var lowPass = source.gameObject.AddComponent<AudioLowPassFilter>();
        var highPass = source.gameObject.AddComponent<AudioHighPassFilter>();
        lowPass.cutoffFrequency = 800f;

        // The filters are gathered together, so one filled list is taken as the sign that the
        // others are ready too.
        StepUntil(() => filters.LowPassFilters.Count == 1);

        // The panel's switches start off, which turns off filters that were added enabled.
        Assert.False(chorus.enabled || distortion.enabled || lowPass.enabled || highPass.enabled);
        Assert.Equal(0.5f, distortion.distortionLevel);
        // The 800 set above gives way to the panel's 5000, which the high-pass filter receives
        // too.
        Assert.Equal((5000f, 5000f), (lowPass.cutoffFrequency, highPass.cutoffFrequency));

        Open(rig.set.FiltersWindow);
        Click(Part<Toggle>(rig.set.FiltersWindow, "Low-pass Toggle"));
        // The filter keeps the exact 1234.4 while the text shows whole numbers, "1234". The
        // distortion level is shown with two decimals, so 0.8 becomes "0.80".
        filters.LowPassFilterChanged(1234.4f);
        filters.DistortionFilterChanged(0.8f);

        Assert.True(lowPass.enabled);
        Assert.Equal(1234.4f, lowPass.cutoffFrequency);
        Assert.Equal("1234", filters.LowpassText!.text);
        Assert.Equal("0.80", filters.DistortionText!.text);
    }

    private static AudioSource NewSource(string name, float volume)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        // Keeps the source from starting by itself, since these tests only read its settings.
        source.playOnAwake = false;
        source.volume = volume;
        return source;
    }
}
