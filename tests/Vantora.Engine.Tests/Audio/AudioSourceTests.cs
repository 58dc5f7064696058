/*
 * Tests how AudioSource and AudioClip behave for a game: volume, pan, pitch, pause, looping,
 * position, errors and lifetime. The constructor starts a DrivenOutput, so audio advances by
 * exactly the frames a test renders, and properties changed between two renders show up in the
 * second. SineStream counts how often its reader is called, which lets tests tell a silent source
 * from one that is no longer pulled. Log messages are caught with a MemoryLogSink, created ahead
 * of the action that should write them.
 */
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;
using static Vantora.Engine.Tests.Audio.AudioTestKit;

namespace Vantora.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// RMS of a sine of amplitude 0.5, about 0.354: the amplitude divided by the square root of
    /// two.
    /// </summary>
    private const double FullRms = 0.5 / 1.4142135623730951;

    private readonly DrivenOutput output = new();

    public AudioSourceTests()
    {
        Runtime.Reset();
        AudioSystem.Start(output);
    }

    /// <summary>
    /// Pan lowers the far channel in a straight line and leaves the near one at full volume. At
    /// volume 0.8 and pan 0.25, left gets 0.8 * 0.75 = 0.6 and right keeps 0.8; at pan -0.5, right
    /// drops to 0.4.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.0f, 1.0, 1.0)]
    [InlineData(0.5f, 0.0f, 0.5, 0.5)]
    [InlineData(1.0f, -1.0f, 1.0, 0.0)]
    [InlineData(1.0f, 1.0f, 0.0, 1.0)]
    [InlineData(0.8f, 0.25f, 0.6, 0.8)]
    [InlineData(0.8f, -0.5f, 0.8, 0.4)]
    public void VolumeAndPanScaleTheChannels(float volume, float pan, double leftGain, double rightGain)
    {
        var source = PlaySource(new SineStream(440, 48000).CreateClip());
        source.volume = volume;
        source.panStereo = pan;

        var mixed = output.Render(9600);

        Assert.Equal(FullRms * leftGain, Rms(Channel(mixed, 0, 2400)), 3);
        Assert.Equal(FullRms * rightGain, Rms(Channel(mixed, 1, 2400)), 3);
    }

    [Fact]
    public void PitchTwoDoublesTheFrequency()
    {
        var source = PlaySource(new SineStream(440, 44100).CreateClip());
        // Each output frame now advances the clip by 2 * 44100 / 48000 = 1.8375 frames, so this
        // checks pitch and rate conversion together.
        source.pitch = 2f;

        var spectrum = Spectrum(Channel(output.Render(48000), 0));

        Assert.InRange(FrequencyOf(PeakBin(spectrum), 48000), 877, 883);
        Assert.True(StrongestSpurDb(spectrum, 880, 48000) < -70);
    }

    [Fact]
    public void MuteSilencesButKeepsPullingTheStream()
    {
        var sine = new SineStream(440, 48000);
        var source = PlaySource(sine.CreateClip());
        source.mute = true;

        var mixed = output.Render(4800);
        // Noted between the renders, so that the second one has to add calls. Muting silences the
        // result but does not halt the stream.
        var calls = sine.Calls;
        output.Render(4800);

        Assert.All(mixed, s => Assert.Equal(0f, s));
        Assert.True(source.isPlaying);
        Assert.True(sine.Calls > calls);
    }

    [Fact]
    public void StoppedAndPausedSourcesAreNotPulled()
    {
        var sine = new SineStream(440, 48000);
        var source = PlaySource(sine.CreateClip());
        output.Render(4800);

        source.Pause();
        // Read after Pause, so calls made for the earlier render do not count against the paused
        // state.
        var callsWhilePaused = sine.Calls;
        var paused = output.Render(4800);
        Assert.Equal(callsWhilePaused, sine.Calls);
        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.False(source.isPlaying);

        source.UnPause();
        output.Render(4800);
        Assert.True(sine.Calls > callsWhilePaused);

        source.Stop();
        var callsAfterStop = sine.Calls;
        output.Render(4800);
        Assert.Equal(callsAfterStop, sine.Calls);
        Assert.False(source.isPlaying);
        // Stop also rewinds, so a later Play would begin at the start of the clip.
        Assert.Equal(0, source.timeSamples);
    }

    [Fact]
    public void TheReaderGetsTheSameArrayLengthWhateverThePitch()
    {
        var sine = new SineStream(440, 44100);
        var source = PlaySource(sine.CreateClip());
        foreach (var pitch in new[] { 1f, 0.5f, 2.7f, 1.3f })
        {
            source.pitch = pitch;
            output.Render(3000);
            // The length is in array elements, two per stereo frame. A reader may rely on it even
            // at pitch 2.7, where 3000 output frames use up about 7442 clip frames.
            Assert.Equal(AudioClip.StreamBlockFrames * 2, sine.LastLength);
        }
    }

    [Fact]
    public void TimeSamplesFollowsTheClipAtItsOwnRateAndPitch()
    {
        var source = PlaySource(new SineStream(440, 22050).CreateClip());
        output.Render(48000);
        // One second of output uses one second of the clip, 22050 frames at its own rate and not
        // 48000. The slack of 64 frames is about 3 ms, which the time range matches.
        Assert.InRange(source.timeSamples, 22050 - 64, 22050 + 64);
        Assert.InRange(source.time, 0.997f, 1.003f);

        source.pitch = 2f;
        output.Render(24000);
        // Half a second at double pitch adds another 22050 clip frames.
        Assert.InRange(source.timeSamples, 44100 - 64, 44100 + 64);
    }

    [Fact]
    public void AFiniteStreamEndsAtItsLength()
    {
        var sine = new SineStream(440, 48000);
        var source = PlaySource(sine.CreateClip(lengthSamples: 4000));

        var mixed = Channel(output.Render(9600), 0);

        Assert.False(source.isPlaying);
        // Frames 1000 to 2999 lie well inside the 4000-frame clip. The silence check starts at
        // 4100, which leaves 100 frames for the end to settle.
        Assert.True(Rms(mixed.AsSpan(1000, 2000)) > 0.3);
        Assert.Equal(0.0, Rms(mixed.AsSpan(4100)));
    }

    [Fact]
    public void ALoopingFiniteStreamWrapsItsPosition()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = new SineStream(440, 48000).CreateClip(lengthSamples: 10000);
        source.loop = true;
        source.Play();

        output.Render(25000);

        Assert.True(source.isPlaying);
        // 25000 frames are two full passes of 10000 plus 5000, so the position must have wrapped
        // instead of counting on.
        Assert.InRange(source.timeSamples, 5000 - 64, 5000 + 64);
    }

    [Fact]
    public void AStaticClipPlaysItsDataAndLoops()
    {
        var clip = AudioClip.Create("ramp", 100, 1, 48000, false);
        // The samples are constant, so a gap or click where the loop wraps would stand out as a
        // different value.
        var data = Enumerable.Range(0, 100).Select(_ => 0.25f).ToArray();
        Assert.True(clip.SetData(data, 0));
        var copy = new float[10];
        // Reads the last ten frames, so the offset and the copied length together reach exactly to
        // the end of the clip.
        Assert.True(clip.GetData(copy, 90));
        Assert.All(copy, s => Assert.Equal(0.25f, s));

        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.Play();
        // Looks at the right channel, since a mono clip has to reach both sides.
        var mixed = Channel(output.Render(2000), 1);

        Assert.True(source.isPlaying);
        Assert.All(mixed.Skip(200), s => Assert.Equal(0.25f, s, 3));

        // Clearing the flag during playback lets the current pass finish. At most 100 frames
        // remain, so 400 are plenty.
        source.loop = false;
        output.Render(400);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void StaticClipDataIsCheckedAndStreamedClipsHaveNone()
    {
        var clip = AudioClip.Create("short", 10, 2, 48000, false);
        // Four values are two stereo frames; placed at frame 9 they would end at 11 in a clip of
        // 10.
        Assert.Throws<ArgumentOutOfRangeException>("offsetSamples", () => clip.SetData(new float[4], 9));
        Assert.Throws<ArgumentOutOfRangeException>("lengthSamples", () => AudioClip.Create("none", 0, 2, 48000, true));
        Assert.Throws<ArgumentOutOfRangeException>("frequency", () => AudioClip.Create("none", 10, 2, 0, true));

        using var log = new MemoryLogSink();
        var streamed = AudioClip.Create("radio", 10, 2, 48000, true, _ => { });
        // Asking a streamed clip for its data is reported by a false result and a logged error,
        // not by an exception.
        Assert.False(streamed.GetData(new float[2], 0));
        Assert.True(log.Contains(LogLevel.Error, "Cannot get data of the streamed audio clip 'radio'."));
        Assert.Equal(10f / 48000f, streamed.length);
    }

    [Fact]
    public void AFailingReaderPlaysSilenceAndIsReportedOnce()
    {
        using var log = new MemoryLogSink();
        var calls = 0;
        var clip = AudioClip.Create("broken", int.MaxValue, 2, 48000, true, data =>
        {
            calls++;
            // The buffer is filled before the throw, so a mixer that used it anyway would be heard
            // at 0.5 instead of silence.
            data.AsSpan().Fill(0.5f);
            throw new InvalidOperationException("decoder gone");
        });
        var source = PlaySource(clip);

        var mixed = output.Render(9600);
        // The log is read after two steps, so a report repeated in the second one would break the
        // single-error check below.
        Runtime.Step(0.01f);
        Runtime.Step(0.01f);

        // The reader is still called after its first failure, and the source counts as playing; a
        // single report must cover all those calls.
        Assert.True(calls > 3);
        Assert.All(mixed, s => Assert.Equal(0f, s));
        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.StartsWith("The PCM reader of audio clip 'broken' failed; the source plays silence:" + Environment.NewLine, error);
        Assert.Contains("decoder gone", error);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void BadSamplesFromAReaderNeverReachTheOutput()
    {
        PlaySource(AudioClip.Create("wild", int.MaxValue, 1, 48000, true, data =>
        {
            for (var i = 0; i < data.Length; i++)
            {
                // Cycles through NaN, infinity and values far beyond full scale in both
                // directions.
                data[i] = (i % 4) switch { 0 => float.NaN, 1 => float.PositiveInfinity, 2 => 30f, _ => -30f };
            }
        }));
        // A second loud source pushes the sum past full scale, so limiting each source alone would
        // not be enough. NaN would fail the range check as well, because it sorts below all
        // numbers.
        PlaySource(new SineStream(440, 48000, amplitude: 0.9f).CreateClip(), "second");

        var mixed = output.Render(4800);

        Assert.All(mixed, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void SeveralSourcesAreSummed()
    {
        PlaySource(new SineStream(440, 44100, amplitude: 0.25f).CreateClip(), "a");
        // The clips differ in rate as well as pitch, so each has to be converted on its own before
        // the sum. Equal amplitudes must come out within half a decibel of each other.
        PlaySource(new SineStream(1000, 32000, amplitude: 0.25f).CreateClip(), "b");

        var spectrum = Spectrum(Channel(output.Render(48000), 0));

        Assert.InRange(LevelAt(spectrum, 440, 48000), -0.5, 0);
        Assert.InRange(LevelAt(spectrum, 1000, 48000), -0.5, 0);
    }

    [Fact]
    public void DestroyingAPlayingClipStopsItsSourcesAndItsReader()
    {
        var sine = new SineStream(440, 48000);
        var clip = sine.CreateClip();
        var source = PlaySource(clip);
        output.Render(2400);

        clip.Destroy();
        var calls = sine.Calls;
        output.Render(2400);

        Assert.Equal(calls, sine.Calls);
        Assert.False(source.isPlaying);
        // The source still refers to the destroyed clip, and Play must not bring it back to life.
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void DisablingTheSourceStopsItAndPlayOnAwakeStartsItAgain()
    {
        var holder = new GameObject("speaker");
        // The object is inactive while the source is added, so the clip is in place when
        // activation triggers the automatic start. Play is not called here.
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        source.clip = new SineStream(440, 48000).CreateClip();

        holder.SetActive(true);
        Assert.True(source.isPlaying);

        source.enabled = false;
        Assert.False(source.isPlaying);

        using var log = new MemoryLogSink();
        // Play on a disabled source leaves it stopped and logs a warning instead of throwing.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "Can not play a disabled audio source"));
    }

    [Fact]
    public void ChangingTheClipStopsTheSource()
    {
        var first = new SineStream(440, 48000);
        var source = PlaySource(first.CreateClip());
        output.Render(2400);

        // The new clip does not start by itself: the source stops, and the first clip's reader
        // must get no further calls.
        source.clip = new SineStream(880, 48000).CreateClip();
        var calls = first.Calls;
        output.Render(2400);

        Assert.False(source.isPlaying);
        Assert.Equal(calls, first.Calls);
    }
}
