using System.Diagnostics;
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Tests.Player;

/// <summary>One event as a test sees it: its name, the record's stream title or the error text, the number it carried, and the play time then.</summary>
public sealed record PlayerEvent(string Name, string? Text = null, float Value = 0f, float PlayTime = 0f);

/// <summary>A radio player exposing what tests look at: its reader thread, its cache and the levels its callback delivered.</summary>
public class TestRadioPlayer : RadioPlayer
{
    private float maxLevel;
    private int silentAfterSound;

    /// <summary>The process-wide count of running playback routines (other tests' abandoned routines stay counted).</summary>
    public static int PlayCount => playCounter;

    /// <summary>The process-wide count of players producing audio.</summary>
    public static int AudioCount => audioCounter;

    public Thread? ReaderThread => worker;

    /// <summary>Callbacks that delivered only silence after the first one with sound: a gap heard.</summary>
    public int SilentCallbacksAfterSound => Volatile.Read(ref silentAfterSound);

    /// <summary>Bytes the stream cache has received.</summary>
    public long CachedLength => ms?.Length ?? 0;

    /// <summary>Bytes cached that the decoder has not taken yet.</summary>
    public long CachedAhead => currentPlayback?.CachedAhead ?? 0;

    /// <summary>Every byte the stream cache received, from its first (the test's streams fit in the ring).</summary>
    public byte[] CachedStream()
    {
        var cache = ms!;
        var bytes = new byte[cache.Length];
        cache.ReadAt(0, bytes, 0, bytes.Length);
        return bytes;
    }

    /// <summary>The loudest sample the callback has delivered: above 0 once real audio was heard.</summary>
    public float MaxLevel => Volatile.Read(ref maxLevel);

    protected override void readPCMData(float[] data)
    {
        base.readPCMData(data);
        var level = 0f;
        foreach (var sample in data)
        {
            level = Math.Max(level, Math.Abs(sample));
        }

        if (level == 0f && Volatile.Read(ref maxLevel) > 0f && isPlayback && !isBuffering)
        {
            Interlocked.Increment(ref silentAfterSound);
        }

        if (level > Volatile.Read(ref maxLevel))
        {
            Volatile.Write(ref maxLevel, level);
        }
    }
}

/// <summary>
/// A player on its own object, every event recorded in order, and frames stepped in real time
/// (the null output plays in real time, so engine time must follow the clock), none longer than
/// <see cref="MaxFrameSeconds"/>.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    public static readonly string NL = Environment.NewLine;

    // The longest frame: a busy machine that stalls the test thread must not move engine time
    // past a short delay, or a countdown far past its end, in one frame.
    private const double MaxFrameSeconds = 0.05;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastStep;

    public PlayerRig(RadioStation? station, Action<TestRadioPlayer>? setUp = null)
    {
        Object = new GameObject("Radio");
        Source = Object.AddComponent<AudioSource>();
        Player = Object.AddComponent<TestRadioPlayer>();
        Player.Station = station;
        setUp?.Invoke(Player);
        Player.OnPlaybackStart += s => Add("OnPlaybackStart");
        Player.OnPlaybackEnd += s => Add("OnPlaybackEnd");
        Player.OnBufferingStart += s => Add("OnBufferingStart");
        Player.OnBufferingEnd += s => Add("OnBufferingEnd");
        Player.OnBufferingProgressUpdate += (s, p) => Add("OnBufferingProgressUpdate", value: p);
        Player.OnAudioStart += s => Add("OnAudioStart");
        Player.OnAudioEnd += s => Add("OnAudioEnd");
        Player.OnAudioPlayTimeUpdate += (s, t) => Add("OnAudioPlayTimeUpdate", value: t);
        Player.OnRecordChange += (s, r) => Add("OnRecordChange", r.StreamTitle);
        Player.OnRecordPlayTimeUpdate += (s, r, t) => Add("OnRecordPlayTimeUpdate", r.StreamTitle, t);
        Player.OnNextRecordChange += (s, r, d) => Add("OnNextRecordChange", r.StreamTitle, d);
        Player.OnNextRecordDelayUpdate += (s, r, d) => Add("OnNextRecordDelayUpdate", r.StreamTitle, d);
        Player.OnErrorInfo += (s, info) => Add("OnErrorInfo", info);
    }

    public GameObject Object { get; }

    public AudioSource Source { get; }

    public TestRadioPlayer Player { get; }

    public List<PlayerEvent> Events { get; } = [];

    /// <summary>The event names without the per-frame updates, in order.</summary>
    public List<string> Milestones => Events.Where(e => !e.Name.EndsWith("PlayTimeUpdate", StringComparison.Ordinal) && e.Name != "OnNextRecordDelayUpdate")
        .Select(e => e.Name).ToList();

    public IEnumerable<PlayerEvent> Named(string name) => Events.Where(e => e.Name == name);

    public bool Has(string name) => Events.Any(e => e.Name == name);

    public static RadioStation Station(StationServer server, AudioFormat format = AudioFormat.MP3) =>
        new("Test Station", server.Url, format);

    public static StationServer Serve(params string[] files) => StationServer.Start(new StationOptions { Files = [.. files.Select(Fixture)] });

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>Steps frames until <paramref name="done"/> holds; false after <paramref name="timeoutSeconds"/>.</summary>
    public bool StepUntil(Func<bool> done, double timeoutSeconds = 10)
    {
        var end = clock.Elapsed.TotalSeconds + timeoutSeconds;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>Steps frames until engine time has moved on by <paramref name="seconds"/>, and at most one frame more.</summary>
    public void StepFor(double seconds)
    {
        var end = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < end)
        {
            Step();
        }
    }

    /// <summary>Plays until audio has played for <paramref name="seconds"/> (engine time), or fails the test.</summary>
    public void PlayFor(double seconds)
    {
        Player.Play();
        if (!StepUntil(() => Has("OnAudioStart") || Has("OnPlaybackEnd")))
        {
            throw new TimeoutException("The player did not start within 10 s: " + string.Join(", ", Milestones));
        }

        StepUntil(() => Player.PlayTime >= seconds || Has("OnPlaybackEnd"), seconds + 10);
    }

    /// <summary>Stops the player and steps until its routine has ended.</summary>
    public void StopAndWait()
    {
        Player.Stop();
        StepUntil(() => Has("OnPlaybackEnd"));
    }

    public void Dispose()
    {
        Player.Stop();
        StepFor(0.1);
        Player.ReaderThread?.Join(TimeSpan.FromSeconds(5));
    }

    private void Step()
    {
        Thread.Sleep(5);
        var now = clock.Elapsed.TotalSeconds;
        Runtime.Step((float)Math.Min(now - lastStep, MaxFrameSeconds));
        lastStep = now;
    }

    private void Add(string name, string? text = null, float value = 0f) =>
        Events.Add(new PlayerEvent(name, text, value, Player.PlayTime));
}
