/*
 * Tests the audio filter components by listening to what comes out of the mixer. Each test puts
 * filters on a GameObject, and Play then adds an AudioSource with a test clip to the same object.
 * Rendering a number of frames from the DrivenOutput yields interleaved samples; Channel picks one
 * side, and spectrum, peak or RMS measurements judge it. The runtime and the audio system are
 * static state, so the constructor resets and restarts them for each test, and tests that build
 * several scenes repeat that between scenes.
 */
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Xunit;
using static Vantora.Engine.Tests.Audio.AudioTestKit;

namespace Vantora.Engine.Tests.Audio;

public sealed class AudioFilterTests
{
    private readonly DrivenOutput output = new();

    public AudioFilterTests()
    {
        // Reset has to come before Start, because a reset leaves the audio system without an
        // output.
        Runtime.Reset();
        AudioSystem.Start(output);
    }

    [Theory]
    [InlineData(false, 200, 8000)]
    [InlineData(true, 8000, 200)]
    public void PassFiltersKeepTheirBandAndLowerTheOther(bool highPass, double kept, double lowered)
    {
        var holder = new GameObject("speaker");
        AudioPassFilter filter = highPass ? holder.AddComponent<AudioHighPassFilter>() : holder.AddComponent<AudioLowPassFilter>();
        // The cutoff lies between the two tones, 200 and 8000 Hz, so one filter setting serves
        // both rows and the filter type decides which tone survives.
        filter.cutoffFrequency = 1000f;
        Play(holder, new ToneStream(kept, lowered).CreateClip());

        var spectrum = Spectrum(Channel(output.Render(24000), 0));

        // 0 dB stands for an amplitude of 0.3, the level expected of a tone the filter leaves
        // alone. The other tone has to fall below -25 dB, about 0.056 of that.
        Assert.InRange(Db(AmplitudeAt(spectrum, kept, 48000), 0.3), -1, 1);
        Assert.True(Db(AmplitudeAt(spectrum, lowered, 48000), 0.3) < -25);
    }

    [Fact]
    public void AFilterSwitchedWhilePlayingTakesEffectAtOnce()
    {
        var holder = new GameObject("speaker");
        var lowPass = holder.AddComponent<AudioLowPassFilter>();
        lowPass.cutoffFrequency = 1000f;
        Play(holder, new ToneStream(200, 8000).CreateClip());
        output.Render(24000);

        // The source is not restarted between renders, so a switch that waited for the next Play
        // would leave 8000 Hz muffled in this half second.
        lowPass.enabled = false;
        var open = Spectrum(Channel(output.Render(24000), 0));
        lowPass.enabled = true;
        var closed = Spectrum(Channel(output.Render(24000), 0));

        Assert.InRange(Db(AmplitudeAt(open, 8000, 48000), 0.3), -1, 1);
        Assert.True(Db(AmplitudeAt(closed, 8000, 48000), 0.3) < -25);
    }

    [Fact]
    public void AnObjectsFiltersWorkOnItsFirstSourceOnly()
    {
        var holder = new GameObject("speakers");
        holder.AddComponent<AudioLowPassFilter>().cutoffFrequency = 1000f;
        // Play adds a new source per call, so the holder now gets two. The first carries 200 Hz,
        // which passes the filter anyway; the second carries 8000 Hz, which survives at full level
        // if the filter leaves that source alone. A filter on the sum of both would remove it.
        Play(holder, new ToneStream(200).CreateClip());
        Play(holder, new ToneStream(8000).CreateClip());

        var spectrum = Spectrum(Channel(output.Render(24000), 0));

        Assert.InRange(Db(AmplitudeAt(spectrum, 200, 48000), 0.3), -1, 1);
        Assert.InRange(Db(AmplitudeAt(spectrum, 8000, 48000), 0.3), -1, 1);
    }

    [Theory]
    [InlineData(0f, -300, -70)]
    [InlineData(0.8f, -30, 0)]
    public void DistortionAddsHarmonics(float level, double thirdHarmonicFrom, double thirdHarmonicTo)
    {
        var holder = new GameObject("speaker");
        holder.AddComponent<AudioDistortionFilter>().distortionLevel = level;
        Play(holder, new SineStream(440, 48000).CreateClip());

        var spectrum = Spectrum(Channel(output.Render(24000), 0));
        // 1320 Hz is three times 440, and its level is taken relative to the fundamental, so
        // overall loudness drops out. Level 0 must keep it below -70 dB, with -300 as a mere floor
        // for the range, while 0.8 must raise it above -30 dB.
        var third = Db(AmplitudeAt(spectrum, 1320, 48000), AmplitudeAt(spectrum, 440, 48000));

        Assert.InRange(third, thirdHarmonicFrom, thirdHarmonicTo);
    }

    [Fact]
    public void FiltersRunInComponentOrder()
    {
        var harmonicLevels = new List<double>();
        foreach (var lowPassFirst in new[] { true, false })
        {
            // Without a reset per pass, the first scene's source would still sound in the second
            // render. The list ends up with the low-pass-first level at index 0 and the
            // distortion-first level at index 1.
            Runtime.Reset();
            AudioSystem.Start(output);
            var holder = new GameObject("speaker");
            if (lowPassFirst)
            {
                // 2000 Hz lies above the 1500 Hz tone but below its third harmonic at 4500 Hz, so
                // the low pass can remove the harmonic while sparing the tone.
                holder.AddComponent<AudioLowPassFilter>().cutoffFrequency = 2000f;
                holder.AddComponent<AudioDistortionFilter>().distortionLevel = 0.8f;
            }
            else
            {
                holder.AddComponent<AudioDistortionFilter>().distortionLevel = 0.8f;
                holder.AddComponent<AudioLowPassFilter>().cutoffFrequency = 2000f;
            }

            Play(holder, new SineStream(1500, 48000).CreateClip());
            var spectrum = Spectrum(Channel(output.Render(24000), 0));
            harmonicLevels.Add(Db(AmplitudeAt(spectrum, 4500, 48000), AmplitudeAt(spectrum, 1500, 48000)));
        }

        // Distortion after the low pass keeps its new harmonic; the low pass after it removes most of it.
        Assert.True(harmonicLevels[0] > -30, string.Join(", ", harmonicLevels));
        Assert.True(harmonicLevels[1] < harmonicLevels[0] - 10, string.Join(", ", harmonicLevels));
    }

    [Fact]
    public void EchoRepeatsTheSoundAfterItsDelayAndDecays()
    {
        var holder = new GameObject("speaker");
        var echo = holder.AddComponent<AudioEchoFilter>();
        // The delay is in milliseconds: 100 ms at 48000 Hz is 4800 frames, the distance between
        // the windows checked below.
        echo.delay = 100f;
        echo.decayRatio = 0.5f;
        echo.wetMix = 1f;
        echo.dryMix = 1f;
        Play(holder, Click());

        var left = Channel(output.Render(14400), 0);

        var click = Peak(left.AsSpan(900, 200));
        Assert.True(click > 0.5f);
        // With wet and dry mix both at 1, the first repeat matches the click, and the second, at
        // 900 + 9600, is halved by the decay ratio.
        Assert.Equal(click, Peak(left.AsSpan(900 + 4800, 200)), 2);
        Assert.Equal(click * 0.5f, Peak(left.AsSpan(900 + 9600, 200)), 2);
        // Frames 2000 to 4999 lie between the click and its first repeat, so sound there would
        // mean a wrong delay or a smeared echo.
        Assert.True(Peak(left.AsSpan(2000, 3000)) < 0.01f);
    }

    [Fact]
    public void ChorusAddsDelayedCopies()
    {
        var holder = new GameObject("speaker");
        var chorus = holder.AddComponent<AudioChorusFilter>();
        chorus.dryMix = 0.5f;
        chorus.wetMix = 1f;
        chorus.delay = 40f;
        // Zero depth takes the modulation out, so the copies land at a fixed place: 40 ms at 48000
        // Hz is 1920 frames after the click.
        chorus.depth = 0f;
        Play(holder, Click());

        var left = Channel(output.Render(4800), 0);

        var click = Peak(left.AsSpan(900, 200));
        var copies = Peak(left.AsSpan(900 + 1920, 200));
        Assert.True(click > 0.2f);
        // The direct click is scaled by the dry mix of 0.5 and the delayed sound by the wet mix of
        // 1, hence the factor of two.
        Assert.Equal(click * 2, copies, 2);
        Assert.True(Peak(left.AsSpan(1200, 1500)) < 0.01f);
    }

    [Fact]
    public void ReverbLeavesATailThatGrowsWithTheRoom()
    {
        var tails = new Dictionary<AudioReverbPreset, double>();
        foreach (var preset in new[] { AudioReverbPreset.Off, AudioReverbPreset.Room, AudioReverbPreset.Cave })
        {
            Runtime.Reset();
            AudioSystem.Start(output);
            var holder = new GameObject("speaker");
            holder.AddComponent<AudioReverbFilter>().reverbPreset = preset;
            Play(holder, Click());
            var left = Channel(output.Render(48000), 0);
            tails[preset] = Rms(left.AsSpan(1000 + 9600, 24000)); // 0.2 to 0.7 s after the click
        }

        // Compared with no tolerance: with the preset off, the filter may not leave even a tiny
        // residue.
        Assert.Equal(0.0, tails[AudioReverbPreset.Off]);
        Assert.True(tails[AudioReverbPreset.Room] > 1e-5);
        Assert.True(tails[AudioReverbPreset.Cave] > 3 * tails[AudioReverbPreset.Room]);
    }

    [Fact]
    public void ReverbSwitchedOffAndOnAgainForgetsTheOldTail()
    {
        var holder = new GameObject("speaker");
        var reverb = holder.AddComponent<AudioReverbFilter>();
        reverb.reverbPreset = AudioReverbPreset.Cave;
        Play(holder, Click());
        output.Render(4800);

        // The click is long over by the end of this second, so any sound after the preset returns
        // can come solely from reverb state kept from before. That is why exact silence is
        // expected.
        reverb.reverbPreset = AudioReverbPreset.Off;
        output.Render(48000);
        reverb.reverbPreset = AudioReverbPreset.Cave;

        Assert.Equal(0.0, Rms(output.Render(4800)));
    }

    /// <summary>
    /// Adds a fresh source on each call instead of reusing one, which the test with two sources on
    /// one object relies on.
    /// </summary>
    private static void Play(GameObject holder, AudioClip clip)
    {
        var source = holder.AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
    }
}
