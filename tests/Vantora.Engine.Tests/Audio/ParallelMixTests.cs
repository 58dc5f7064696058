/*
 * Checks that the audio mixer gives correct, uninterrupted output when sources render on several
 * threads. Tests set the static mixer's thread count and load policy, play clips whose reader
 * callbacks record how they are called, and render blocks through a driven output. GuardedReader
 * detects overlapping calls, RenderScene builds a varied mix for comparing thread counts, and
 * WaitUntil bounds the waits that depend on timing. The mixer settings outlive a test, so Dispose
 * puts the thread count and load policy back before it resets the runtime.
 */
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Xunit;
using static Vantora.Engine.Tests.Audio.AudioTestKit;

namespace Vantora.Engine.Tests.Audio;

public sealed class ParallelMixTests : IDisposable
{
    private readonly DrivenOutput output = new(44100);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the thread count from
    /// before the test changed anything.
    /// </summary>
    private readonly int defaultThreads = AudioSystem.mixer.renderThreads;

    public ParallelMixTests()
    {
        Runtime.Reset();
        AudioSystem.Start(output);
        // These tests need the sources spread over the threads whatever their load.
        AudioSystem.mixer.spreadByLoad = false;
    }

    public void Dispose()
    {
        AudioSystem.mixer.renderThreads = defaultThreads;
        AudioSystem.mixer.spreadByLoad = true;
        Runtime.Reset();
    }

    /// <summary>
    /// The 0 case compares two serial runs, which shows that the scene itself repeats exactly
    /// before threads come into it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void ManySourcesMixToTheSameSamplesOnAnyNumberOfThreads(int threads)
    {
        var serial = RenderScene(0);
        var parallel = RenderScene(threads);

        Assert.Equal(serial.Length, parallel.Length);
        for (var i = 0; i < serial.Length; i++)
        {
            // Comparing bits is stricter than comparing values: it tells 0 from -0. Float sums can
            // round differently in another order, so the sources must also be added up in the same
            // order on any thread count.
            if (BitConverter.SingleToInt32Bits(serial[i]) != BitConverter.SingleToInt32Bits(parallel[i]))
            {
                Assert.Fail("sample " + i + ": " + serial[i] + " serially, " + parallel[i] + " on " + threads + " threads");
            }
        }

        // A dropped block would make the output depend on timing, so the equality is only
        // meaningful when none was dropped.
        Assert.Equal(0, AudioSystem.mixer.droppedBlocks);
    }

    [Fact]
    public void AReaderNeverRunsOnTwoThreadsAtOnceAndKeepsItsBlockOrder()
    {
        AudioSystem.mixer.renderThreads = 4;
        var readers = Enumerable.Range(0, 12).Select(_ => new GuardedReader()).ToArray();
        // Two sources share this clip and therefore one reader, which is the case where two
        // threads could enter the same callback at once.
        var clip = AudioClip.Create("shared", int.MaxValue, 2, 44100, true, readers[0].Read);
        PlaySource(clip, "first of shared");
        PlaySource(clip, "second of shared");
        foreach (var reader in readers.Skip(1))
        {
            PlaySource(AudioClip.Create("own", int.MaxValue, 2, 44100, true, reader.Read));
        }

        // Two seconds are 88200 frames, or 86 whole blocks of 1024, which gives the call count
        // expected below.
        output.Render(44100 * 2);

        foreach (var reader in readers)
        {
            Assert.Equal(0, reader.Overlaps);
            Assert.True(reader.InOrder, "blocks out of order");
        }

        // Two sources on one clip call its reader twice per 1024 frames, never at once.
        Assert.True(readers[0].Calls >= 2 * 86, "shared reader calls: " + readers[0].Calls);
        // Merges the thread ids of the 11 readers with their own clip. More than one id proves
        // that the work was really spread, without which the overlap checks would show little.
        Assert.True(readers.Select(r => r.Threads).Skip(1).Aggregate(new HashSet<int>(), (all, t) => { all.UnionWith(t); return all; }).Count > 1,
            "the sources rendered on one thread only");
    }

    /// <summary>
    /// Changes sources from the test thread while another thread mixes without pause. Stop, Destroy
    /// and a clip change must each return only when the old reader is no longer inside a call,
    /// since its owner may release what it reads from right afterwards.
    /// </summary>
    [Fact]
    public void StopDestroyAndClipChangesWhileBlocksRenderLeaveNoReaderRunning()
    {
        AudioSystem.mixer.renderThreads = 4;
        var readers = Enumerable.Range(0, 8).Select(_ => new GuardedReader()).ToArray();
        var clips = readers.Select(r => AudioClip.Create("busy", int.MaxValue, 2, 44100, true, r.Read)).ToArray();
        var sources = clips.Select(c => PlaySource(c)).ToArray();
        using var stop = new CancellationTokenSource();
        // Mixes as fast as it can instead of at playback speed, so that changes often land in the
        // middle of a block. The buffer holds two floats per frame, for left and right.
        var mixing = new Thread(() =>
        {
            var block = new float[AudioMixer.BlockFrames * 2];
            while (!stop.IsCancellationRequested)
            {
                output.mixer?.Mix(block);
            }
        }) { IsBackground = true };
        mixing.Start();
        try
        {
            // The source repeats every 8 rounds and the action every 3, so 24 rounds cover each
            // pairing once and 40 rounds repeat some of them.
            for (var round = 0; round < 40; round++)
            {
                var i = round % sources.Length;
                // The current reader must have been called at least once, or the change would be
                // tested on a source that had not yet rendered.
                WaitUntil(() => readers[i].Calls > 0);
                switch (round % 3)
                {
                    case 0:
                        sources[i].Stop();
                        Assert.False(readers[i].Running, "reader still running after Stop");
                        sources[i].Play();
                        break;
                    case 1:
                        clips[i].Destroy();
                        Assert.False(readers[i].Running, "reader still running after Destroy");
                        // A new reader starts with zero calls, so the wait in a later round proves
                        // that the replacement clip is rendering.
                        readers[i] = new GuardedReader();
                        clips[i] = AudioClip.Create("busy", int.MaxValue, 2, 44100, true, readers[i].Read);
                        sources[i].clip = clips[i];
                        sources[i].Play();
                        break;
                    default:
                        // The old reader is kept in a local because the array slot is overwritten
                        // before the check that it has stopped.
                        var old = readers[i];
                        readers[i] = new GuardedReader();
                        clips[i] = AudioClip.Create("busy", int.MaxValue, 2, 44100, true, readers[i].Read);
                        sources[i].clip = clips[i];
                        Assert.False(old.Running, "the old clip's reader still runs after the clip changed");
                        sources[i].Play();
                        break;
                }
            }
        }
        finally
        {
            // Also runs when an assertion fails, so the mixing thread has ended before Dispose
            // resets the runtime under it.
            stop.Cancel();
            Assert.True(mixing.Join(TimeSpan.FromSeconds(10)));
        }

        Assert.All(readers, r => Assert.Equal(0, r.Overlaps));
    }

    [Fact]
    public void AnOverloadedMachineDropsABlockAndTheOutputGoesOn()
    {
        AudioSystem.mixer.renderThreads = 2;
        // A short wait makes the mixer give up on the stalled reader quickly, while the gate can
        // hold it for up to 30 seconds.
        AudioSystem.mixer.renderWait = TimeSpan.FromMilliseconds(20);
        using var gate = new ManualResetEventSlim(false);
        var stalled = 0;
        var slow = new GuardedReader(spins: 200_000);
        PlaySource(AudioClip.Create("slow", int.MaxValue, 2, 44100, true, slow.Read), "slow");
        var stalling = PlaySource(AudioClip.Create("stalling", int.MaxValue, 2, 44100, true, data =>
        {
            // Stall once on a render thread, long past the wait: the output must not wait with it.
            if (Thread.CurrentThread.Name?.StartsWith("Audio renderer", StringComparison.Ordinal) == true && Interlocked.Exchange(ref stalled, 1) == 0)
            {
                gate.Wait(TimeSpan.FromSeconds(30));
            }

            Array.Fill(data, 0.5f);
        }), "stalling");

        // Renders single blocks until one is dropped, because which thread takes the stalling
        // source, and when, is up to scheduling.
        WaitUntil(() =>
        {
            output.Render(AudioMixer.BlockFrames);
            return AudioSystem.mixer.droppedBlocks > 0;
        });
        var slowCalls = slow.Calls;
        for (var i = 0; i < 8; i++)
        {
            output.Render(AudioMixer.BlockFrames);
        }

        // Asks for 3 calls in 8 blocks rather than 8, since a loaded machine may drop some of the
        // other source's blocks too.
        Assert.True(slow.Calls >= slowCalls + 3, "the other source stalled too");
        gate.Set();
        // The stalling source gives 0.5 and the slow one 0.01, so a peak above 0.5 needs both in
        // the same block, about 0.51.
        WaitUntil(() => Peak(output.Render(AudioMixer.BlockFrames)) > 0.5f);
        Assert.True(stalling.isPlaying);
        Assert.Equal(0, slow.Overlaps);
    }

    /// <summary>
    /// At 8 ms for each of 6 readers a block costs 48 ms in series, but 1024 frames at 44100 Hz
    /// last only about 23 ms, so one thread can't keep up. At 0 ms the busy loop ends at once and
    /// there is next to nothing to share out.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(8.0, true)]
    public void ThePoolWakesThreadsOnlyWhenTheWorkNeedsThem(double readerMilliseconds, bool spreads)
    {
        // Undoes the constructor's setting, since the load policy is what this test is about.
        AudioSystem.mixer.spreadByLoad = true;
        AudioSystem.mixer.renderThreads = 4;
        var calls = new int[2]; // on the mixing thread, on others
        var mixingThread = Environment.CurrentManagedThreadId;
        for (var i = 0; i < 6; i++)
        {
            PlaySource(AudioClip.Create("load " + i, int.MaxValue, 2, 44100, true, data =>
            {
                var busy = System.Diagnostics.Stopwatch.StartNew();
                while (busy.Elapsed.TotalMilliseconds < readerMilliseconds)
                {
                }

                // Readers may run on several threads at once, so a plain increment could lose
                // counts and distort the share.
                Interlocked.Increment(ref calls[Environment.CurrentManagedThreadId == mixingThread ? 0 : 1]);
                data.AsSpan().Fill(0.01f);
            }));
        }

        for (var block = 0; block < 200; block++)
        {
            output.Render(AudioMixer.BlockFrames);
        }

        var elsewhere = (double)calls[1] / (calls[0] + calls[1]);
        if (spreads)
        {
            Assert.True(elsewhere > 0.3, "share of reader calls on the render threads: " + elsewhere);
        }
        else
        {
            // A light load stays on the mixing thread; a preempted block may spread for a while.
            Assert.True(elsewhere < 0.25, "share of reader calls on the render threads: " + elsewhere);
        }
    }

    /// <summary>Sources of every kind: rates, channels, pitches, filters, pans, a static loop and a short clip that ends.</summary>
    private float[] RenderScene(int threads)
    {
        // Starting from a reset runtime leaves the thread count as the only difference between two
        // calls. This replaces the output started in the constructor.
        Runtime.Reset();
        var driven = new DrivenOutput(44100);
        AudioSystem.Start(driven);
        AudioSystem.mixer.renderThreads = threads;
        // Rates and pitches both repeat every 6 sources, as the filters do, so each filter keeps
        // one rate and pitch, such as echo with 48000 Hz at pitch 0.5.
        var rates = new[] { 44100, 22050, 48000, 32000, 11025, 96000 };
        var pitches = new[] { 1f, 1f, 0.5f, 1.3f, 2.7f, 0.9f };
        for (var i = 0; i < 24; i++)
        {
            var sine = new SineStream(110 + 37 * i, rates[i % rates.Length], channels: i % 3 == 0 ? 1 : 2, amplitude: 0.04f);
            var source = new GameObject("source " + i).AddComponent<AudioSource>();
            switch (i % 6)
            {
                case 1:
                    source.gameObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 2000;
                    break;
                case 2:
                    source.gameObject.AddComponent<AudioEchoFilter>();
                    break;
                case 3:
                    source.gameObject.AddComponent<AudioReverbFilter>().reverbPreset = AudioReverbPreset.Hallway;
                    break;
                case 4:
                    source.gameObject.AddComponent<AudioChorusFilter>();
                    break;
            }

            source.pitch = pitches[i % pitches.Length];
            source.panStereo = (i % 5 - 2) * 0.4f;
            source.volume = 0.5f + i % 4 * 0.15f;
            // Source 7 plays at 22050 Hz and pitch 1, so its 30000 frames end after about 1.36 s,
            // inside the 2 s rendered.
            source.clip = sine.CreateClip(i == 7 ? 30000 : int.MaxValue);
            source.Play();
        }

        var loop = AudioClip.Create("loop", 4800, 2, 32000, false);
        // 4800 stereo frames need 9600 floats. At 32000 Hz they last 0.15 s, so the loop wraps
        // many times, and its values stay below 0.1.
        loop.SetData(Enumerable.Range(0, 9600).Select(n => (n % 97) / 970f).ToArray(), 0);
        var looping = PlaySource(loop, "loop");
        looping.loop = true;
        return driven.Render(44100 * 2);
    }

    /// <summary>
    /// Polls until the condition holds and fails the test after 20 s instead of hanging. The
    /// condition may do work of its own, such as rendering the next block.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "condition not met within 20 s");
            Thread.Yield();
        }
    }

    /// <summary>A reader that notices being entered twice at once and numbers its blocks.</summary>
    private sealed class GuardedReader(int spins = 20_000)
    {
        private int inside;
        private int overlaps;
        private int calls;
        private int lastBlock = -1;
        private volatile bool inOrder = true;

        public int Overlaps => Volatile.Read(ref overlaps);

        public int Calls => Volatile.Read(ref calls);

        public bool Running => Volatile.Read(ref inside) != 0;

        public bool InOrder => inOrder;

        public HashSet<int> Threads { get; } = [];

        public void Read(float[] data)
        {
            // The exchange sets the flag and returns its old value in one step, so of two callers
            // entering together the second is sure to see 1.
            if (Interlocked.Exchange(ref inside, 1) != 0)
            {
                Interlocked.Increment(ref overlaps);
            }

            var block = Interlocked.Increment(ref calls) - 1;
            // Calls number themselves, so calls made one after another always find lastBlock one
            // behind. A mismatch means that two calls interleaved or that a thread saw a stale
            // lastBlock.
            if (block != lastBlock + 1)
            {
                inOrder = false;
            }

            lastBlock = block;
            lock (Threads)
            {
                Threads.Add(Environment.CurrentManagedThreadId);
            }

            // Stays inside for a while, so that a second call entering by mistake has a real
            // chance of being caught.
            Thread.SpinWait(spins);
            data.AsSpan().Fill(0.01f);
            // Written last, so Running turns false only after the buffer has been filled.
            Volatile.Write(ref inside, 0);
        }
    }
}
