using System.Collections;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Engine.Net;

namespace Vantora.Radio.Demo;

/// <summary>
/// Plays every station of a manager in turn for two seconds and notes what fails; the notes are
/// written to <see cref="ErrorFilePath"/> when the component is destroyed. Main thread.
/// </summary>
public class TestAllStations : Component
{
    /// <summary>Seconds a station may take to start its audio before it counts as failed.</summary>
    public const float StartTimeout = 60f;

    public BasePlayer? Player;
    public RadioManager? Manager;
    public string ErrorFilePath = string.Empty;

    /// <summary>The MP3 decoder to test with. Changes nothing: this build has one decoder per format, and the
    /// player takes the one the stream's format needs.</summary>
    public AudioCodec Codec = AudioCodec.MP3_NLayer;
    public bool Silent = true;

    private readonly List<string> report = [];
    private BasePlayer? subscribedPlayer;
    private RadioManager? subscribedManager;
    private bool stopped = true;
    private bool error;

    /// <summary>Errors seen so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Stations verified so far in the running pass (the current one included).</summary>
    public int Verified { get; private set; }

    /// <summary>Stations of the running pass.</summary>
    public int Total { get; private set; }

    /// <summary>A pass has ended.</summary>
    public bool isFinished { get; private set; }

    /// <summary>The report lines so far.</summary>
    public IReadOnlyList<string> ReportLines => report;

    protected override void Start()
    {
        if (Player != null)
        {
            Player.Volume = Silent ? 0f : 1f;
        }
    }

    protected override void OnEnable()
    {
        subscribedPlayer = Player;
        subscribedManager = Manager;
        if (subscribedPlayer != null)
        {
            subscribedPlayer.OnAudioStart += onAudioStart;
            subscribedPlayer.OnAudioEnd += onAudioEnd;
            subscribedPlayer.OnErrorInfo += onErrorInfo;
        }

        if (subscribedManager != null)
        {
            subscribedManager.OnProviderReady += onProviderReady;
        }
    }

    protected override void OnDisable()
    {
        if (subscribedPlayer != null)
        {
            subscribedPlayer.OnAudioStart -= onAudioStart;
            subscribedPlayer.OnAudioEnd -= onAudioEnd;
            subscribedPlayer.OnErrorInfo -= onErrorInfo;
            subscribedPlayer = null;
        }

        if (subscribedManager != null)
        {
            subscribedManager.OnProviderReady -= onProviderReady;
            subscribedManager = null;
        }
    }

    protected override void OnDestroy()
    {
        if (report.Count == 0)
        {
            return;
        }

        try
        {
            File.WriteAllLines(ErrorFilePath, report.Select(AddressMask.Mask));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not write log entries to file: " + ex, this);
        }
    }

    private void onAudioStart(RadioStation station) => stopped = false;

    private void onAudioEnd(RadioStation station) => stopped = true;

    private void onErrorInfo(RadioStation? station, string info) => Fail(info);

    private void onProviderReady() => StartCoroutine(verify());

    private void Fail(string info)
    {
        var line = "Error: " + info;
        Log.Warning(line, this);
        report.Add(line);
        stopped = true;
        error = true;
        ErrorCount++;
    }

    private IEnumerator verify()
    {
        if (Manager == null)
        {
            Log.Warning("'Manager' is null!", this);
            yield break;
        }

        var stations = Manager.Stations.ToArray();
        isFinished = false;
        Total = stations.Length;
        Log.Info("+++ Verification of " + stations.Length + " stations started +++", this);
        for (var i = 0; i < stations.Length; i++)
        {
            var station = stations[i];
            Verified = i + 1;
            if (Player != null)
            {
                Player.CurrentStation = station;
                Log.Info("Verifying station " + (i + 1) + ":  " + station, this);
                var bitrate = station.Bitrate;
                Player.Play();

                // Bounded: a station that neither plays nor fails must not hold up the pass.
                var waited = 0f;
                while (stopped && !error)
                {
                    waited += Time.unscaledDeltaTime;
                    if (waited > StartTimeout)
                    {
                        Fail("No audio within " + StartTimeout + " s from " + station);
                        break;
                    }

                    yield return null;
                }

                yield return new WaitForSeconds(2f);
                Player.Stop();
                while (!stopped && !error)
                {
                    yield return null;
                }

                if (station.Bitrate != bitrate)
                {
                    var line = "Warning: Bitrate has changed from " + bitrate + " to " + station.Bitrate + " for station: " + station;
                    Log.Warning(line, this);
                    report.Add(line);
                }
            }

            yield return new WaitForSeconds(1.5f);
            error = false;
        }

        Log.Info("+++ Verification ended: " + ErrorCount + "/" + stations.Length + " +++", this);
        if (ErrorCount >= 1)
        {
            Log.Error("Stations with errors found!", this);
        }

        isFinished = true;
    }
}
