using Raylib_cs;
using Vantora.Engine.Audio;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Host;

/// <summary>
/// Plays the mixer through the sound device (Raylib's audio stream). Its thread, "Audio mixer
/// (device)", refills the stream's buffers as the device consumes them, and is also held to real
/// time: some devices (an ALSA null or file sink) consume far faster than they play, and sources
/// must not be drained at that speed. Made by <see cref="RaylibAudioDevice"/>.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per device buffer; Raylib keeps two, so about 46 ms are queued at 44.1 kHz.</summary>
    private const int BlockFrames = 1024;

    /// <summary>A real device's clock may run a little fast against ours; 2% more keeps it fed.</summary>
    private const double SpeedLimit = 1.02;

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(2);

    private AudioStream stream;
    private Thread? thread;
    private volatile bool running;
    private AudioMixer? mixer;

    /// <summary>An output on the device <see cref="RaylibAudioDevice"/> has opened.</summary>
    internal RaylibAudioOutput(int sampleRate)
    {
        this.sampleRate = sampleRate;
    }

    /// <inheritdoc />
    public string name => "audio device";

    /// <inheritdoc />
    public int sampleRate { get; }

    /// <inheritdoc />
    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (thread != null)
        {
            throw new InvalidOperationException("The audio device output is already running.");
        }

        this.mixer = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            throw new InvalidOperationException("The audio device refused a " + sampleRate + " Hz stereo stream.");
        }

        Raylib.PlayAudioStream(stream);
        running = true;
        thread = new Thread(Run) { Name = "Audio mixer (device)", IsBackground = true, Priority = ThreadPriority.Highest };
        thread.Start();
    }

    /// <inheritdoc />
    public void Stop()
    {
        if (thread == null)
        {
            return;
        }

        running = false;
        if (!thread.Join(TimeSpan.FromSeconds(2)))
        {
            Log.Warning("The audio device's thread did not end within 2 seconds.");
        }

        thread = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    private unsafe void Run()
    {
        var block = new float[BlockFrames * AudioMixer.Channels];
        var pacer = new FramePacer(sampleRate, 2 * BlockFrames, SpeedLimit);
        while (running)
        {
            if (!Raylib.IsAudioStreamProcessed(stream) || pacer.WaitBefore(BlockFrames) > TimeSpan.Zero)
            {
                Thread.Sleep(Poll);
                continue;
            }

            mixer!.MixOrSilence(block);
            fixed (float* samples = block)
            {
                Raylib.UpdateAudioStream(stream, samples, BlockFrames);
            }

            pacer.Produced(BlockFrames);
        }
    }
}
