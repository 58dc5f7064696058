/*
 * Checks AudioSpectrum's spectrum and output reads against sound that the test has just rendered.
 * The constructor resets the runtime and starts the audio system on the driven output, and the
 * reads go through static state, so that start has to come first. A typical test then plays a
 * source, pushes frames through with Render and reads channel 0 (left) or 1 (right).
 */
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Xunit;
using static Vantora.Engine.Tests.Audio.AudioTestKit;

namespace Vantora.Engine.Tests.Audio;

public sealed class AudioSpectrumTests
{
    private readonly DrivenOutput output = new();

    public AudioSpectrumTests()
    {
        Runtime.Reset();
        AudioSystem.Start(output);
    }

    [Theory]
    [InlineData(FFTWindow.Rectangular)]
    [InlineData(FFTWindow.Triangle)]
    [InlineData(FFTWindow.Hamming)]
    [InlineData(FFTWindow.Hanning)]
    [InlineData(FFTWindow.Blackman)]
    [InlineData(FFTWindow.BlackmanHarris)]
    public void TheSpectrumShowsATonesFrequencyAndAmplitudeOnItsChannel(FFTWindow window)
    {
        // 1031.25 Hz sits exactly on bin 44 of 1024 bins at 48 kHz.
        var source = PlaySource(new SineStream(1031.25, 48000, channels: 1).CreateClip());
        // Panned hard left, the tone must be absent from channel 1, which the last assertion
        // checks.
        source.panStereo = -1f;
        output.Render(24000);

        var left = new float[1024];
        var right = new float[1024];
        AudioSpectrum.GetSpectrumData(left, 0, window);
        AudioSpectrum.GetSpectrumData(right, 1, window);

        // A bin is 24000 / 1024 = 23.4375 Hz wide, and 44 x 23.4375 = 1031.25, so the peak has to
        // be in this bin.
        Assert.Equal(44, Array.IndexOf(left, left.Max()));
        Assert.Equal(0.5f, left[44], 2);
        Assert.True(right.Max() < 1e-6f);
    }

    [Fact]
    public void SteeperWindowsLeakLessIntoFarBins()
    {
        // 1000 / 23.4375 is about 42.67, between two bins, so the tone leaks into others. Bin 200,
        // at 4687.5 Hz, is far enough away to compare that leakage.
        PlaySource(new SineStream(1000, 48000).CreateClip());
        output.Render(24000);

        var rectangular = new float[1024];
        var blackmanHarris = new float[1024];
        AudioSpectrum.GetSpectrumData(rectangular, 0, FFTWindow.Rectangular);
        AudioSpectrum.GetSpectrumData(blackmanHarris, 0, FFTWindow.BlackmanHarris);

        Assert.True(rectangular[200] > 100 * blackmanHarris[200]);
    }

    [Fact]
    public void OutputDataIsTheNewestOutputOfTheChannel()
    {
        var source = PlaySource(new SineStream(440, 48000).CreateClip());
        // An off-centre pan makes the two channels differ, so reading the wrong one would show.
        source.panStereo = 0.5f;
        var mixed = output.Render(5000);

        var left = new float[300];
        var right = new float[300];
        AudioSpectrum.GetOutputData(left, 0);
        AudioSpectrum.GetOutputData(right, 1);

        // The newest 300 of 5000 frames begin at frame 4700. The samples must match exactly,
        // without a tolerance.
        Assert.Equal(Channel(mixed, 0, 4700), left);
        Assert.Equal(Channel(mixed, 1, 4700), right);
    }

    [Fact]
    public void BeforeAnySoundTheOutputIsSilent()
    {
        var spectrum = new float[64];
        AudioSpectrum.GetSpectrumData(spectrum, 1, FFTWindow.Hanning);

        Assert.All(spectrum, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// 32 is a power of two but too short, 100 is within the range but no power of two, and 16384
    /// is one doubling too long.
    /// </summary>
    [Theory]
    [InlineData(32, 0)]
    [InlineData(100, 0)]
    [InlineData(16384, 0)]
    public void SpectrumLengthsOtherThanPowersOfTwoFrom64To8192AreRefused(int length, int channel)
    {
        Assert.Throws<ArgumentException>("samples", () => AudioSpectrum.GetSpectrumData(new float[length], channel, FFTWindow.Hanning));
    }

    [Fact]
    public void ChannelsOtherThanLeftAndRightAreRefused()
    {
        // The length of 64 is valid, so only the channel can cause the refusal.
        Assert.Throws<ArgumentOutOfRangeException>("channel", () => AudioSpectrum.GetSpectrumData(new float[64], 2, FFTWindow.Hanning));
        Assert.Throws<ArgumentOutOfRangeException>("channel", () => AudioSpectrum.GetOutputData(new float[64], -1));
    }
}
