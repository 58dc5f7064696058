using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Plays into nothing, in real time: a machine without a sound card still plays its sources at
/// the right speed, silently. Its thread, "Audio mixer (null output)", mixes one block each time
/// the clock says the block has been heard.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <summary>
    /// About 46 ms at 44.1 kHz: nobody hears this output, and waking its thread costs more than
    /// mixing a block, so it wakes half as often as a 1024-frame block would (measured 0.15 % of a
    /// core less for one station).
    /// </summary>
    private const int BlockFrames = 2048;

    private Thread? thread;
    private volatile bool running;
    private AudioMixer? mixer;

    /// <summary>An output that takes blocks at <paramref name="sampleRate"/> Hz in real time and plays them nowhere.</summary>
    public NullAudioOutput(int sampleRate = AudioSystem.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.sampleRate = sampleRate;
    }

    /// <inheritdoc />
    public string name => "null output";

    /// <inheritdoc />
    public int sampleRate { get; }

    /// <inheritdoc />
    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (thread != null)
        {
            throw new InvalidOperationException("The null output is already running.");
        }

        this.mixer = mixer;
        running = true;
        thread = new Thread(Run) { Name = "Audio mixer (null output)", IsBackground = true, Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    /// <inheritdoc />
    public void Stop()
    {
        running = false;
        if (thread != null && !thread.Join(TimeSpan.FromSeconds(2)))
        {
            Log.Warning("The null audio output's thread did not end within 2 seconds.");
        }

        thread = null;
    }

    private void Run()
    {
        var block = new float[BlockFrames * AudioMixer.Channels];
        var pacer = new FramePacer(sampleRate, BlockFrames, 1.0);
        while (running)
        {
            var wait = pacer.WaitBefore(BlockFrames);
            if (wait > TimeSpan.Zero)
            {
                // Rounded up: a sleep is cut to whole milliseconds, and waking again for the rest
                // would double the thread's wake-ups, each of which costs more than the mix.
                Thread.Sleep((int)Math.Ceiling(wait.TotalMilliseconds));
                continue;
            }

            mixer!.MixOrSilence(block);
            pacer.Produced(BlockFrames);
        }
    }
}
