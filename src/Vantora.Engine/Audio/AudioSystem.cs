using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// The engine's one mixer and the output it plays through. Everything here runs on the main
/// thread. Without an explicit <see cref="Start(bool)"/> the first source that plays starts the
/// default output: the sound device the host registered when it opens, else the paced null output. After
/// <see cref="Reset"/> (a test's new world) the default is the null output, so tests never make
/// a sound.
/// </summary>
public static class AudioSystem
{
    /// <summary>The mixing rate when no output says otherwise.</summary>
    /// <remarks>
    /// Most radio streams are 44.1 kHz: mixing at their rate spares a resampler per stream, and the
    /// device converts the one finished mix where its hardware runs at another rate.
    /// </remarks>
    public const int DefaultSampleRate = 44100;

    private static readonly object changeLock = new(); // guards the registries below against concurrent changes
    private static readonly AudioMixer sharedMixer = new(DefaultSampleRate);
    private static readonly List<AudioVoice> voices = [];
    private static readonly List<WavTap> taps = [];
    private static IAudioOutput? running;
    private static IAudioDevice? registeredDevice;
    private static bool lazyStartPrefersDevice = true;

    /// <summary>The output playing now, or null.</summary>
    public static IAudioOutput? output => running;

    /// <summary>The sound device the default output opens, as the host registered it; null without one.</summary>
    public static IAudioDevice? device => registeredDevice;

    /// <summary>The rate the mixer produces, in Hz: the running output's, else the rate the next default output will have.</summary>
    public static int outputSampleRate => sharedMixer.sampleRate;

    /// <summary>The mixer every source plays through.</summary>
    public static AudioMixer mixer => sharedMixer;

    /// <summary>
    /// Makes <paramref name="soundDevice"/> the device the default output opens; the host calls
    /// this at start-up. Until then, and after <see cref="Reset"/>, there is no device.
    /// </summary>
    public static void RegisterDevice(IAudioDevice soundDevice)
    {
        ArgumentNullException.ThrowIfNull(soundDevice);
        registeredDevice = soundDevice;
    }

    /// <summary>
    /// Starts the default output: with <paramref name="preferDevice"/> the registered sound device,
    /// falling back to the paced null output (with a log line) when none is registered or it does not open.
    /// </summary>
    public static void Start(bool preferDevice = true)
    {
        if (preferDevice && registeredDevice != null && registeredDevice.TryOpen(DefaultSampleRate, out var opened))
        {
            try
            {
                Start(opened);
                return;
            }
            catch (Exception ex)
            {
                Log.Warning("The audio device could not be started: " + ex.Message);
            }
        }

        if (preferDevice)
        {
            Log.Warning("No audio device could be opened: playing silently in real time.");
        }

        Start(new NullAudioOutput());
    }

    /// <summary>
    /// Stops any running output and plays through <paramref name="output"/> instead. When the
    /// output fails to start its exception reaches the caller and no output runs.
    /// </summary>
    public static void Start(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Stop();
        if (output.sampleRate != sharedMixer.sampleRate)
        {
            sharedMixer.sampleRate = output.sampleRate;
            CloseTaps("the output rate changed");
            foreach (var voice in VoicesSnapshot())
            {
                voice.owner.RefreshFilters();
            }
        }

        output.Start(sharedMixer);
        running = output;
    }

    /// <summary>Stops the output; sources keep their state and are heard again after the next start.</summary>
    public static void Stop()
    {
        var stopping = running;
        running = null;
        stopping?.Stop();
    }

    /// <summary>Starts recording what the speaker receives into a WAV file at <see cref="outputSampleRate"/>.</summary>
    public static WavTap AttachTap(string path)
    {
        var tap = new WavTap(path, outputSampleRate);
        lock (changeLock)
        {
            taps.Add(tap);
            sharedMixer.PublishTaps(taps.ToArray());
        }

        return tap;
    }

    /// <summary>Stops recording into <paramref name="tap"/> and closes its file with a correct header.</summary>
    public static void DetachTap(WavTap tap)
    {
        ArgumentNullException.ThrowIfNull(tap);
        lock (changeLock)
        {
            taps.Remove(tap);
            sharedMixer.PublishTaps(taps.ToArray());
        }

        tap.Close();
    }

    /// <summary>Stops the output, forgets every source, tap and the registered device and makes the null output the default; for a new test world.</summary>
    public static void Reset()
    {
        Stop();
        registeredDevice = null;
        CloseTaps(null);
        lock (changeLock)
        {
            voices.Clear();
            sharedMixer.PublishVoices([]);
        }

        sharedMixer.sampleRate = DefaultSampleRate;
        sharedMixer.history.Clear();
        // A test's world waits for every source's block rather than drop one when the machine is
        // busy, so what a test hears never depends on the load; a second still bounds the wait.
        sharedMixer.renderWait = TimeSpan.FromSeconds(1);
        lazyStartPrefersDevice = false;
    }

    /// <summary>Starts the default output unless one runs.</summary>
    internal static void EnsureStarted()
    {
        if (running == null)
        {
            Start(lazyStartPrefersDevice);
        }
    }

    internal static void Register(AudioVoice voice)
    {
        lock (changeLock)
        {
            if (!voices.Contains(voice))
            {
                voices.Add(voice);
                sharedMixer.PublishVoices(voices.ToArray());
            }
        }
    }

    internal static void Unregister(AudioVoice voice)
    {
        lock (changeLock)
        {
            if (voices.Remove(voice))
            {
                sharedMixer.PublishVoices(voices.ToArray());
            }
        }
    }

    private static AudioVoice[] VoicesSnapshot()
    {
        lock (changeLock)
        {
            return voices.ToArray();
        }
    }

    private static void CloseTaps(string? reason)
    {
        WavTap[] closing;
        lock (changeLock)
        {
            closing = taps.ToArray();
            taps.Clear();
            sharedMixer.PublishTaps([]);
        }

        foreach (var tap in closing)
        {
            if (reason != null)
            {
                Log.Warning("Audio recording '" + tap.path + "' closed: " + reason + ".");
            }

            tap.Close();
        }
    }
}
