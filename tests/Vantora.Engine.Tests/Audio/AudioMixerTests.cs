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
        Assert.True(StrongestSpurDb(spectrum, 440, 48000) < -70, "spur at " + StrongestSpurDb(spectrum, 440, 48000) + " dB");
        Assert.InRange(Rms(left.AsSpan(4800)), 0.5 / Math.Sqrt(2) * 0.98, 0.5 / Math.Sqrt(2) * 1.02);
    }

    [Fact]
    public void AClipAtTheOutputRateIsCopiedSampleForSample()
    {
        var output44 = new DrivenOutput(44100);
        AudioSystem.Start(output44);
        var sine = new SineStream(440, 44100, 1);
        PlaySource(sine.CreateClip());

        var left = Channel(output44.Render(4410), 0);

        var expected = Enumerable.Range(0, left.Length).Select(i => 0.5f * (float)Math.Sin(2 * Math.PI * 440 * i / 44100));
        Assert.Equal(expected, left, (a, b) => Math.Abs(a - b) < 1e-6f);
    }

    [Fact]
    public void MixingAllocatesNothingOnceRunning()
    {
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
        AudioSystem.DetachTap(tap);
        File.Delete(tap.path);
        Assert.Equal(0, allocated);
        Assert.True(Rms(block) > 0.01);
    }
}
