using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Model;

namespace Tunewell.TestBench;

/// <summary>
/// Logs what a player reports (playback, audio, songs, errors; not the per-frame updates), so a
/// test scene's log shows what the component under test made the player do. Main thread.
/// </summary>
public sealed class PlayerEventLog : Component
{
    /// <summary>The player to follow; none takes the first player on the same object.</summary>
    public BasePlayer? Player;

    protected override void OnEnable()
    {
        Player ??= GetComponent<BasePlayer>();
        if (Player == null)
        {
            return;
        }

        Player.OnPlaybackStart += playbackStart;
        Player.OnAudioStart += audioStart;
        Player.OnRecordChange += recordChange;
        Player.OnAudioEnd += audioEnd;
        Player.OnPlaybackEnd += playbackEnd;
        Player.OnErrorInfo += errorInfo;
    }

    protected override void OnDisable()
    {
        if (Player == null)
        {
            return;
        }

        Player.OnPlaybackStart -= playbackStart;
        Player.OnAudioStart -= audioStart;
        Player.OnRecordChange -= recordChange;
        Player.OnAudioEnd -= audioEnd;
        Player.OnPlaybackEnd -= playbackEnd;
        Player.OnErrorInfo -= errorInfo;
    }

    private static string NameOf(RadioStation? station) => station?.Name is { Length: > 0 } name ? name : "(no station)";

    private void playbackStart(RadioStation station) => Log.Info("OnPlaybackStart " + NameOf(station), this);

    private void audioStart(RadioStation station) =>
        Log.Info("OnAudioStart " + NameOf(station) + " (" + station.SampleRate.ToString(CultureInfo.InvariantCulture) + " Hz)", this);

    private void recordChange(RadioStation station, RecordInfo record) => Log.Info("OnRecordChange " + record.StreamTitle, this);

    private void audioEnd(RadioStation station) => Log.Info("OnAudioEnd " + NameOf(station), this);

    private void playbackEnd(RadioStation station) => Log.Info("OnPlaybackEnd " + NameOf(station), this);

    private void errorInfo(RadioStation? station, string info) => Log.Warning("OnErrorInfo " + NameOf(station) + ": " + info, this);
}
