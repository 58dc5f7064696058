using System.Diagnostics;

namespace Vantora.Engine.Audio;

/// <summary>
/// Renders the blocks of different sources at once: a few named engine audio threads ("Audio
/// renderer N") and the output thread take sources of one block in turn, each into the source's
/// own <see cref="AudioVoice.pooledBlock"/>; the mixer then sums them in source order, so the
/// mix is the serial mix. The output thread waits a bounded time for the others; a source not
/// done by then misses that block. Jobs are handed out by the output thread only. Only as many
/// threads wake as the recent blocks' work needs to finish within one block's duration (the
/// outputs keep two ahead): every thread woken for little work costs a wake-up and runs its
/// sources' decoders colder (measured at 64 MP3 stations: 1.35 % of a core per stream when
/// sized for a quarter block, 1.06 % for a whole one), so a light load stays on a few threads
/// and a heavy one spreads over all of them.
/// </summary>
internal sealed class AudioRenderPool
{
    private const long IndexMask = 0xFFFFFFFF;

    // Blocks whose work decides how many threads wake: a few decode-ahead cycles, so a block in
    // which many streams decode a burst is remembered until it comes round again.
    private const int RecentBlocks = 16;

    private readonly Thread[] threads;
    private readonly SemaphoreSlim wake = new(0);
    private readonly ManualResetEventSlim finished = new(false);
    private volatile bool closed;
    private AudioVoice[] jobs = new AudioVoice[64];
    private int jobCount;
    private int frames;
    private int outputRate;
    private int block; // output thread only: the number of the block being rendered, 1…2^31−1

    // Stopwatch ticks spent rendering jobs since the last block closed, and (output thread only)
    // that sum for each of the last blocks.
    private long workTicks;
    private readonly long[] recentWork = new long[RecentBlocks];

    // block << 32 | index of the next job to take. A take succeeds only by compare-and-swap on
    // the word it saw, and the output thread closes a block (index past every job) before it
    // writes the next block's jobs, so a renderer that wakes late never takes a stale job.
    private long claim = IndexMask;

    // block << 32 | jobs of that block not finished; a renderer late from an older block does
    // not count against the current one.
    private long unfinished;

    public AudioRenderPool(int threadCount)
    {
        threads = new Thread[threadCount];
        for (var i = 0; i < threadCount; i++)
        {
            threads[i] = new Thread(Run) { Name = "Audio renderer " + (i + 1), IsBackground = true, Priority = ThreadPriority.AboveNormal };
            threads[i].Start();
        }
    }

    public int threadCount => threads.Length;

    /// <summary>Whether the threads woken follow the recent work; off, every block wakes all it can use.</summary>
    public bool spreadByLoad { get; set; } = true;

    /// <summary>Adds a source to the next block. Output thread.</summary>
    public void Add(AudioVoice voice)
    {
        if (jobCount == jobs.Length)
        {
            Array.Resize(ref jobs, jobs.Length * 2); // only when more sources play than ever before
        }

        jobs[jobCount++] = voice;
    }

    /// <summary>
    /// Renders the sources added since the last call, waiting at most <paramref name="wait"/>
    /// for those another thread took; returns the block number their results carry. Output thread.
    /// </summary>
    public int RenderAll(int blockFrames, int rate, TimeSpan wait)
    {
        block = block == int.MaxValue ? 1 : block + 1;
        var tag = (long)block << 32;
        var count = jobCount;
        frames = blockFrames;
        outputRate = rate;
        finished.Reset();
        Interlocked.Exchange(ref unfinished, tag | (uint)count);
        Interlocked.Exchange(ref claim, tag);
        var helpers = Math.Min(HelpersNeeded(blockFrames, rate), count - 1);
        if (helpers > 0)
        {
            wake.Release(helpers);
        }

        while (TakeAndRender())
        {
        }

        WaitForOthers(wait);
        Interlocked.Exchange(ref claim, tag | IndexMask);
        recentWork[block % RecentBlocks] = Interlocked.Exchange(ref workTicks, 0);
        Array.Clear(jobs, 0, count);
        jobCount = 0;
        return block;
    }

    /// <summary>Threads beside the output thread that finish the heaviest recent block's work within one block's duration.</summary>
    private int HelpersNeeded(int blockFrames, int rate)
    {
        if (!spreadByLoad)
        {
            return threads.Length;
        }

        var peak = 0L;
        foreach (var work in recentWork)
        {
            peak = Math.Max(peak, work);
        }

        var budget = Math.Max(1L, Stopwatch.Frequency * blockFrames / rate);
        return (int)Math.Min(threads.Length, (peak + budget - 1) / budget - 1);
    }

    /// <summary>Lets the threads end once they are idle. Any thread.</summary>
    public void Close()
    {
        closed = true;
        wake.Release(threads.Length);
    }

    private void WaitForOthers(TimeSpan wait)
    {
        var deadline = Environment.TickCount64 + (long)Math.Ceiling(wait.TotalMilliseconds);
        while ((Volatile.Read(ref unfinished) & IndexMask) != 0)
        {
            var left = deadline - Environment.TickCount64;
            if (left <= 0 || !finished.Wait(TimeSpan.FromMilliseconds(left)))
            {
                return;
            }

            // A set left over from an earlier block wakes the wait once; the count decides.
            finished.Reset();
        }
    }

    private void Run()
    {
        while (!closed)
        {
            if (wake.Wait(TimeSpan.FromSeconds(1)))
            {
                while (TakeAndRender())
                {
                }
            }
        }
    }

    /// <summary>Takes one job of the open block and renders it; false when none is left.</summary>
    private bool TakeAndRender()
    {
        var word = Volatile.Read(ref claim);
        var index = word & IndexMask;
        var all = jobs;
        if (index >= Volatile.Read(ref jobCount) || index >= all.Length)
        {
            return false;
        }

        var voice = all[index];
        var blockFrames = frames;
        var rate = outputRate;
        if (Interlocked.CompareExchange(ref claim, word + 1, word) != word)
        {
            return true; // taken by another thread, or the block closed: look again
        }

        var tag = word >> 32;
        var started = Stopwatch.GetTimestamp();
        voice.RenderPooled((int)tag, blockFrames, rate);
        Interlocked.Add(ref workTicks, Stopwatch.GetTimestamp() - started);
        Finish(tag);
        return true;
    }

    private void Finish(long tag)
    {
        while (true)
        {
            var word = Volatile.Read(ref unfinished);
            if (word >> 32 != tag)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref unfinished, word - 1, word) == word)
            {
                if ((word & IndexMask) == 1)
                {
                    finished.Set();
                }

                return;
            }
        }
    }
}
