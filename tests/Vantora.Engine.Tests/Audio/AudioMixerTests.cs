using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Xunit;
using static Vantora.Engine.Tests.Audio.AudioTestKit;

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
}
