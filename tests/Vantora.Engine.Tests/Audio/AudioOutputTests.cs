/*
 * Exercises the audio system's outputs and its WAV recordings from outside. Tests on timing and
 * threads start a NullAudioOutput, which pulls audio on a mixer thread of its own, so what the
 * clip readers share with the test goes through Interlocked or Volatile. Tests on file contents
 * start a DrivenOutput and call Render for an exact number of frames, which makes the bytes
 * predictable. The runtime and audio system are static, so each test begins and ends with
 * Runtime.Reset.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;
using static Vantora.Engine.Tests.Audio.AudioTestKit;

namespace Vantora.Engine.Tests.Audio;

public sealed class AudioOutputTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing creates the folder here, so it exists just for tests that record, and
    /// Dispose looks before deleting.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantora-audio-" + Guid.NewGuid().ToString("N"));

    public AudioOutputTests()
    {
        Runtime.Reset();
    }

    public void Dispose()
    {
        Runtime.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheNullOutputConsumesAudioInRealTime()
    {
        const int rate = 48000;
        var pulled = 0L;
        var mostAhead = 0.0;
        string? thread = null;
        var clock = new Stopwatch();
        var clip = AudioClip.Create("counter", int.MaxValue, 2, rate, true, data =>
        {
            // The first call to the reader notes its thread, which must turn out to be the
            // output's mixer thread.
            thread ??= Thread.CurrentThread.Name;
            // Seconds of audio handed out beyond the time that has passed, taken as the reader is asked for more.
            var ahead = (double)Interlocked.Read(ref pulled) / rate - clock.Elapsed.TotalSeconds;
            mostAhead = Math.Max(mostAhead, ahead);
            // Added after the lead is taken, so the lead counts only blocks handed out earlier.
            // Two samples make a frame: a data length of 4096 adds 2048.
            Interlocked.Add(ref pulled, data.Length / 2);
        });
        AudioSystem.Start(new NullAudioOutput(rate));

        // The clock runs before the clip plays; started later, it would miss time in which audio
        // was taken and overstate the lead.
        clock.Start();
        PlaySource(clip);
        // Three seconds are 144,000 frames. The 30 s limit ends the wait if the output stalls, and
        // the assertion below then reports it.
        while (Interlocked.Read(ref pulled) < 3 * rate && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(5);
        }

        // A loaded machine can only make the output late (it then gives the lost time up), never early:
        // what it took may run ahead of the time passed by its lead and one block of the clip, no more.
        Assert.True(Interlocked.Read(ref pulled) >= 3 * rate, "3 s of audio were not taken within 30 s");
        // The 2048 frames are about 0.043 s at 48,000 Hz; the last 0.2 s is slack for timing.
        Assert.InRange(mostAhead, 0.0, (2048.0 + 2 * AudioClip.StreamBlockFrames) / rate + 0.2);
        Assert.Equal("Audio mixer (null output)", thread);
    }

    [Fact]
    public void PlayingWithoutAnOutputStartsTheNullOutputAfterReset()
    {
        Assert.Null(AudioSystem.output);

        PlaySource(new SineStream(440, 48000).CreateClip());

        Assert.IsType<NullAudioOutput>(AudioSystem.output);
        Assert.Equal(AudioSystem.DefaultSampleRate, AudioSystem.outputSampleRate);
    }

    [Fact]
    public void StopAndDestroyWaitForAReaderThatIsRunning()
    {
        var inside = 0;
        var callsAfterStop = 0;
        var stopped = 0;
        var entered = new ManualResetEventSlim();
        var clip = AudioClip.Create("slow", int.MaxValue, 2, 48000, true, _ =>
        {
            // Counts reader calls that begin after Stop has returned; there must be none.
            if (Volatile.Read(ref stopped) != 0)
            {
                Interlocked.Increment(ref callsAfterStop);
            }

            Interlocked.Exchange(ref inside, 1);
            entered.Set();
            // Holding the reader for 40 ms lets Stop, called as soon as the reader has entered,
            // arrive while it is still inside.
            Thread.Sleep(40);
            Interlocked.Exchange(ref inside, 0);
        });
        AudioSystem.Start(new NullAudioOutput(48000));
        var source = PlaySource(clip);
        Assert.True(entered.Wait(TimeSpan.FromSeconds(5)));

        source.Stop();
        Volatile.Write(ref stopped, 1);
        // Had Stop returned without waiting, the reader would still be in its sleep and this would
        // read 1.
        Assert.Equal(0, Volatile.Read(ref inside));
        clip.Destroy();
        // Long enough for two more reader calls of 40 ms, so a late one would show in the count.
        Thread.Sleep(100);

        Assert.Equal(0, Volatile.Read(ref callsAfterStop));
    }

    [Fact]
    public void SourcesAndClipsComeAndGoWhileTheOutputMixes()
    {
        using var log = new MemoryLogSink();
        AudioSystem.Start(new NullAudioOutput(48000));
        var playing = new Queue<(AudioSource source, AudioClip clip)>();
        var clock = Stopwatch.StartNew();
        for (var i = 0; clock.Elapsed < TimeSpan.FromSeconds(1); i++)
        {
            var clip = new SineStream(200 + i, 44100).CreateClip();
            var source = PlaySource(clip, "source " + i);
            // The pitch goes round 0.5, 0.8, 1.1, 1.4 and 1.7, so sources at different speeds are
            // mixed together.
            source.pitch = 0.5f + i % 5 * 0.3f;
            playing.Enqueue((source, clip));
            if (playing.Count > 8)
            {
                // The oldest source goes as soon as a ninth is queued. Rounds alternate between
                // stopping it and destroying its clip, and destroying the game object while it
                // still plays.
                var (old, oldClip) = playing.Dequeue();
                if (i % 2 == 0)
                {
                    old.Stop();
                    oldClip.Destroy();
                }
                else
                {
                    GameObject.Destroy(old.gameObject);
                }
            }

            Runtime.Step(0.002f);
            Thread.Sleep(1);
        }

        Runtime.Step(0.01f);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        // The sources still queued, eight at most, were never stopped, so removing their
        // neighbours must not have silenced them.
        Assert.All(playing, p => Assert.True(p.source.isPlaying));
    }

    [Fact]
    public void TheWavTapRecordsWhatTheSpeakerReceives()
    {
        var output = new DrivenOutput(44100);
        AudioSystem.Start(output);
        // Neither the test folder nor "sub" exists yet, so attaching the tap has to create both.
        var path = Path.Combine(folder, "sub", "out.wav");
        var tap = AudioSystem.AttachTap(path);
        var source = PlaySource(new SineStream(1000, 44100, channels: 1).CreateClip());
        // Panned fully left, so the right samples in the file must be exactly 0.
        source.panStereo = -1f;

        var mixed = output.Render(4410);
        AudioSystem.DetachTap(tap);
        // Rendered after the tap was detached: these frames must not reach the file, whose length
        // below allows for the first 4410 only.
        output.Render(4410);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 4410 * 4, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        // The format chunk in order: its size of 16 bytes, 1 for PCM, two channels, the rate,
        // 176,400 bytes a second, 4 bytes a frame and 16 bits a sample.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(44100 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(4410 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        for (var f = 0; f < 4410; f += 37)
        {
            var left = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + f * 4));
            var right = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + f * 4));
            // The cast cuts the fraction off rather than rounding, and the writer has to do the
            // same for the samples to match.
            Assert.Equal((short)(mixed[f * 2] * 32767f), left);
            Assert.Equal(0, right);
        }
    }

    [Fact]
    public void ARecordingStopsAtTheLargestSizeAWavHeaderCanStateAndSaysSo()
    {
        var output = new DrivenOutput(44100);
        AudioSystem.Start(output);
        using var log = new MemoryLogSink();
        var path = Path.Combine(folder, "full.wav");
        var tap = AudioSystem.AttachTap(path);
        // Room for 1000 frames, well under the 4410 rendered below, so the limit is hit without
        // writing gigabytes.
        tap.maxDataBytes = 1000 * 4;
        PlaySource(new SineStream(1000, 44100, channels: 1).CreateClip());

        output.Render(4410);
        Runtime.Step(0.01f);
        AudioSystem.DetachTap(tap);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 1000 * 4, bytes.Length);
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1000 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Contains(log.Texts(LogLevel.Warning), w => w.Contains("reached the largest size a WAV file can hold", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyRecordingStillGetsAValidHeader()
    {
        var path = Path.Combine(folder, "empty.wav");
        AudioSystem.Start(new DrivenOutput(48000));

        var tap = AudioSystem.AttachTap(path);
        AudioSystem.DetachTap(tap);
        // DetachTap has already ended the recording; closing it again must neither throw nor
        // change the file.
        tap.Close();

        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44, bytes.Length);
        Assert.Equal(36, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
    }

    [Fact]
    public void ChangingTheOutputRateClosesOpenRecordings()
    {
        AudioSystem.Start(new DrivenOutput(48000));
        var tap = AudioSystem.AttachTap(Path.Combine(folder, "rate.wav"));
        using var log = new MemoryLogSink();

        AudioSystem.Start(new DrivenOutput(44100));

        Assert.Equal(44100, AudioSystem.outputSampleRate);
        Assert.True(log.Contains(LogLevel.Warning, "Audio recording '" + tap.path + "' closed: the output rate changed."));
        // Nothing was rendered before the change of rate, so the closed file is the 44-byte header
        // alone.
        Assert.Equal(44, new FileInfo(tap.path).Length);
    }
}
