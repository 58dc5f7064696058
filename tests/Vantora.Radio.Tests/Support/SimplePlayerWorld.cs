using System.Diagnostics;
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;

namespace Vantora.Radio.Tests.Catalogue;

/// <summary>
/// A catalogue player over a manager and one radio player, every relayed event recorded, and
/// frames stepped in real time (audio plays in real time, so engine time follows the clock).
/// </summary>
public class SimplePlayerWorld : ManagerWorld
{
    // The longest frame: a busy machine that stalls the test thread must not move engine time
    // past the player's short delays (a start 0.3 s after Play, the half-second rate guard).
    private const double MaxFrameSeconds = 0.05;

    private readonly List<StationServer> servers = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastStep;

    protected SimplePlayerWorld()
    {
        var radio = new GameObject("radio");
        radio.AddComponent<AudioSource>();
        Radio = radio.AddComponent<RadioPlayer>();
        var catalogue = new GameObject("catalogue");
        catalogue.SetActive(false);
        Catalogue = catalogue.AddComponent<SimplePlayer>();
        Catalogue.Player = Radio;
        Catalogue.Manager = Manager;
        catalogue.SetActive(true);
        Catalogue.OnAudioStart += s => Events.Add("OnAudioStart " + s.Name);
        Catalogue.OnErrorInfo += (s, info) => { Events.Add("OnErrorInfo " + s?.Name); ErrorTexts.Add(info); };
        Catalogue.OnStationChange += s => Events.Add("OnStationChange " + s?.Name);
    }

    protected RadioPlayer Radio { get; }

    protected SimplePlayer Catalogue { get; }

    /// <summary>What the catalogue player's listeners heard, in order.</summary>
    protected List<string> Events { get; } = [];

    /// <summary>The texts of the relayed errors, in order.</summary>
    protected List<string> ErrorTexts { get; } = [];

    public override void Dispose()
    {
        Catalogue.Stop();
        StepFor(0.1);
        foreach (var server in servers)
        {
            server.Dispose();
        }

        base.Dispose();
    }

    /// <summary>A station on its own local server playing the fixture; small buffers so audio starts within the server's first burst.</summary>
    protected RadioStation LocalStation(string name, string fixture = "song-a.mp3", long? dropAfterBytes = null)
    {
        var server = StationServer.Start(new StationOptions { Files = [Path.Combine(AppContext.BaseDirectory, "fixtures", fixture)], DropAfterBytes = dropAfterBytes });
        servers.Add(server);
        return new RadioStation(name, server.Url, AudioFormat.MP3) { BufferSize = 16, ChunkSize = 4, UpdateDataAtPlay = false };
    }

    /// <summary>Steps frames until engine time has moved on by <paramref name="seconds"/>, and at most one frame more.</summary>
    protected void StepFor(double seconds)
    {
        var end = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < end)
        {
            Step();
        }
    }

    protected void StepRealUntil(Func<bool> condition, string what, double timeoutSeconds = 15)
    {
        var end = clock.Elapsed.TotalSeconds + timeoutSeconds;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > end)
            {
                throw new TimeoutException("Gave up waiting for " + what + "; events: " + string.Join(", ", Events) + "; errors: " + string.Join(" | ", ErrorTexts));
            }

            Step();
        }
    }

    private void Step()
    {
        Thread.Sleep(5);
        var now = clock.Elapsed.TotalSeconds;
        Runtime.Step((float)Math.Min(now - lastStep, MaxFrameSeconds));
        lastStep = now;
    }
}
