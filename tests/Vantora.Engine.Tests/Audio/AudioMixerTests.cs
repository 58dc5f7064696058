/*
 * Tests the mixing stage as a whole: rate conversion, the direct path for clips at the output
 * rate, and mixing without allocations. Most tests start sources with PlaySource, render frames
 * from a DrivenOutput and examine the samples; the allocation test calls the mixer's Mix itself.
 * RenderDirectScene builds one elaborate scene that is rendered twice, once per path, for a
 * bit-exact comparison. It changes settings on the shared mixer, so it puts them back before it
 * returns.
 */
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Xunit;
using static Vantora.Engine.Tests.Audio.AudioTestKit;
using Tunewell.Tests.Shared;

namespace Vantora.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private readonly DrivenOutput output = new();

    public AudioMixerTests()
    {
        Runtime.Reset();
        AudioSystem.Start(output);
    }

    [Theory]
    [InlineData(44100, 1)]
    [InlineData(44100, 2)]
    [InlineData(22050, 2)]
    [InlineData(32000, 1)]
    [InlineData(48000, 2)]
    public void A440StreamComesOutAt440HzWithoutAliasing(int clipRate, int channels)
    {
        var sine = new SineStream(440, clipRate, channels);
        PlaySource(sine.CreateClip());

        var left = Channel(output.Render(48000), 0);
        var spectrum = Spectrum(left);

        Assert.InRange(FrequencyOf(PeakBin(spectrum), 48000), 437, 443);
        // Aliasing and poor interpolation show up as tones other than 440 Hz, so the strongest of
        // those has to stay under -70 dB.
        Assert.True(StrongestSpurDb(spectrum, 440, 48000) < -70, "spur at " + StrongestSpurDb(spectrum, 440, 48000) + " dB");
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354, and 2 percent either way is
        // allowed. The first 4800 samples, a tenth of a second, are left out so that the start
        // does not count.
        Assert.InRange(Rms(left.AsSpan(4800)), 0.5 / Math.Sqrt(2) * 0.98, 0.5 / Math.Sqrt(2) * 1.02);
    }

    [Fact]
    public void AClipAtTheOutputRateIsCopiedSampleForSample()
    {
        // Replaces the output started by the constructor, so that clip and output rates match and
        // no conversion is needed.
        var output44 = new DrivenOutput(44100);
        AudioSystem.Start(output44);
        var sine = new SineStream(440, 44100, 1);
        PlaySource(sine.CreateClip());

        var left = Channel(output44.Render(4410), 0);

        // Phase starts at zero for sample 0, so an added delay or fade-in would fail here as
        // surely as a wrong sample.
        var expected = Enumerable.Range(0, left.Length).Select(i => 0.5f * (float)Math.Sin(2 * Math.PI * 440 * i / 44100));
        Assert.Equal(expected, left, (a, b) => Math.Abs(a - b) < 1e-6f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void TheDirectPathGivesTheSamplesOfTheGeneralPath(int threads)
    {
        var general = RenderDirectScene(threads, direct: false);
        var direct = RenderDirectScene(threads, direct: true);

        Assert.Equal(general.Length, direct.Length);
        for (var i = 0; i < general.Length; i++)
        {
            // Comparing bits is stricter than ==: it tells 0 from -0, and it treats NaNs with the
            // same bits as equal.
            if (BitConverter.SingleToInt32Bits(general[i]) != BitConverter.SingleToInt32Bits(direct[i]))
            {
                Assert.Fail("sample " + i + ": " + general[i] + " on the general path, " + direct[i] + " on the direct one");
            }
        }

        // Two silent renders would also match, so the scene has to prove that it makes sound.
        Assert.True(Peak(direct) > 0.1f, "the scene is silent");
    }

    /// <summary>
    /// Clips at the output rate, stereo and mono, panned, with NaN in a reader, a static loop and
    /// a short clip that ends; one source changes pitch and back, one mutes and one gets a filter
    /// while playing, so the paths take turns.
    /// </summary>
    private static float[] RenderDirectScene(int threads, bool direct)
    {
        // Both renders must start from the same state, or a difference could come from leftovers
        // of the earlier one.
        Runtime.Reset();
        var driven = new DrivenOutput(44100);
        AudioSystem.Start(driven);
        AudioSystem.mixer.renderThreads = threads;
        AudioSystem.mixer.directPath = direct;
        var sources = new List<AudioSource>();
        for (var i = 0; i < 6; i++)
        {
            var sine = new SineStream(200 + 71 * i, 44100, channels: i % 2 == 0 ? 2 : 1, amplitude: 0.1f);
            // Source 5 holds 30001 frames. The twelve steps add up to 38442, so it runs out during
            // step 9 while the others go on.
            var source = PlaySource(sine.CreateClip(i == 5 ? 30001 : int.MaxValue), "direct " + i);
            // Gives pans of -0.7, -0.35, 0, 0.35, 0.7 and -0.7 for the six sources.
            source.panStereo = (i % 5 - 2) * 0.35f;
            source.volume = 0.4f + i * 0.1f;
            sources.Add(source);
        }

        // Counts array elements, two per stereo frame, and lives outside the reader so that the
        // pattern carries on from one call to the next.
        var frame = 0;
        PlaySource(AudioClip.Create("with NaN", int.MaxValue, 2, 44100, true, data =>
        {
            for (var i = 0; i < data.Length; i++, frame++)
            {
                // The remainder is taken before the division, so ordinary values run from 0 to 202
                // / 2030, just under 0.1.
                data[i] = frame % 101 == 0 ? float.NaN : frame % 203 / 2030f;
            }
        }), "with NaN");
        var loop = AudioClip.Create("loop", 4801, 2, 44100, false);
        loop.SetData(Enumerable.Range(0, 9602).Select(n => n % 89 / 890f).ToArray(), 0);
        PlaySource(loop, "loop").loop = true;

        var mixed = new List<float>();
        for (var step = 0; step < 12; step++)
        {
            switch (step)
            {
                // Reached after 9111 frames. A pitch of 1.25 means the clip no longer advances one
                // frame per output frame, so source 0 cannot be copied straight until step 5, at
                // frame 15370.
                case 3:
                    sources[0].pitch = 1.25f;
                    sources[1].mute = true;
                    break;
                case 5:
                    sources[0].pitch = 1f;
                    sources[1].mute = false;
                    sources[2].gameObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 3000;
                    break;
            }

            // The length grows by 37 frames per step, so the changes do not fall at evenly spaced
            // positions.
            mixed.AddRange(driven.Render(3000 + step * 37));
        }

        // The mixer settings are shared with later tests, so they are put back here. Math.Max
        // keeps the thread count at 0 on a machine with one processor.
        AudioSystem.mixer.renderThreads = Math.Max(0, Environment.ProcessorCount - 1);
        AudioSystem.mixer.directPath = true;
        return [.. mixed];
    }

    [Fact]
    public void MixingAllocatesNothingOnceRunning()
    {
        // The scene covers the costly cases together: odd pitch, other clip rates, mono, a static
        // loop, all six filters and a running recording. An allocation in any of them would make
        // the count below nonzero.
        PlaySource(new SineStream(440, 44100).CreateClip(), "radio").pitch = 1.3f;
        PlaySource(new SineStream(300, 22050, channels: 1).CreateClip(), "mono");
        var loop = AudioClip.Create("loop", 4800, 2, 32000, false);
        loop.SetData(Enumerable.Repeat(0.1f, 9600).ToArray(), 0);
        var looping = PlaySource(loop, "loop");
        looping.loop = true;
        var effects = new GameObject("effects");
        effects.AddComponent<AudioLowPassFilter>();
        effects.AddComponent<AudioHighPassFilter>();
        effects.AddComponent<AudioEchoFilter>();
        effects.AddComponent<AudioDistortionFilter>();
        effects.AddComponent<AudioChorusFilter>();
        effects.AddComponent<AudioReverbFilter>().reverbPreset = AudioReverbPreset.Concerthall;
        var effected = effects.AddComponent<AudioSource>();
        effected.clip = new SineStream(1000, 48000).CreateClip();
        effected.Play();
        var tap = AudioSystem.AttachTap(Path.Combine(Path.GetTempPath(), "vantora-alloc-" + Guid.NewGuid().ToString("N") + ".wav"));
        var block = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
        // These 200 blocks let one-time work, such as creating buffers, happen before the
        // measurement starts.
        for (var i = 0; i < 200; i++)
        {
            output.mixer!.Mix(block);
        }

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                output.mixer!.Mix(block);
            }
        });
        // The recording is closed and deleted ahead of the assertions, so a failed check leaves no
        // file behind.
        AudioSystem.DetachTap(tap);
        File.Delete(tap.path);
        Assert.Equal(0, allocated);
        // Shows that the measured blocks carried sound, since a mixer with nothing to do would
        // pass the allocation check too.
        Assert.True(Rms(block) > 0.01);
    }
}
