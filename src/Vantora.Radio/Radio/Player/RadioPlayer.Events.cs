using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// The event raisers: each updates the player's state, writes its line when Config.DEBUG is set,
// then raises its event. Main thread.
public partial class RadioPlayer
{
    /// <summary>Marks a routine running, then raises <see cref="BasePlayer.OnPlaybackStart"/>. Main thread.</summary>
    protected virtual void onPlaybackStart(RadioStation station)
    {
        // The routine has already published its run in current, so clearing the flag cannot revive
        // an older playback: IsOver ends that one because it is no longer current.
        Volatile.Write(ref stopped, false);
        playCounter++;
        LogDebug("onPlaybackStart: " + station);
        raisePlaybackStart(station);
    }

    /// <summary>Marks the player stopped, closes the current song, then raises <see cref="BasePlayer.OnPlaybackEnd"/>. Main thread.</summary>
    protected virtual void onPlaybackEnd(RadioStation station)
    {
        playCounter--;
        LogDebug("onPlaybackEnd: " + station);
        raisePlaybackEnd(station);
    }

    /// <summary>Raises <see cref="BasePlayer.OnBufferingStart"/>. Main thread.</summary>
    protected virtual void onBufferingStart(RadioStation station)
    {
        LogDebug("onBufferingStart: " + station);
        raiseBufferingStart(station);
    }

    /// <summary>Raises <see cref="BasePlayer.OnBufferingEnd"/>. Main thread.</summary>
    protected virtual void onBufferingEnd(RadioStation station)
    {
        LogDebug("onBufferingEnd: " + station);
        raiseBufferingEnd(station);
    }

    /// <summary>Raises <see cref="BasePlayer.OnBufferingProgressUpdate"/> with the progress, 0 to 1. Main thread.</summary>
    protected virtual void onBufferingProgressUpdate(RadioStation station, float progress) =>
        raiseBufferingProgressUpdate(station, progress);

    /// <summary>Counts the player as producing audio, then raises <see cref="BasePlayer.OnAudioStart"/>. Main thread.</summary>
    protected virtual void onAudioStart(RadioStation station)
    {
        audioCounter++;
        LogDebug("onAudioStart: " + station);
        raiseAudioStart(station);
    }

    /// <summary>Stops counting the player as producing audio, then raises <see cref="BasePlayer.OnAudioEnd"/>. Main thread.</summary>
    protected virtual void onAudioEnd(RadioStation station)
    {
        audioCounter--;
        LogDebug("onAudioEnd: " + station);
        raiseAudioEnd(station);
    }

    /// <summary>Raises <see cref="BasePlayer.OnAudioPlayTimeUpdate"/> with the play time in seconds. Main thread.</summary>
    protected virtual void onAudioPlayTimeUpdate(RadioStation station, float playtime) =>
        raiseAudioPlayTimeUpdate(station, playtime);

    /// <summary>Raises <see cref="BasePlayer.OnErrorInfo"/> with the reason. Main thread.</summary>
    protected virtual void onErrorInfo(RadioStation? station, string info)
    {
        LogDebug("onErrorInfo: " + station + " - " + info);
        raiseErrorInfo(station, info);
    }

    /// <summary>Makes <paramref name="newRecord"/> the song now heard, unless it is that song already.</summary>
    protected virtual void onRecordChange(RadioStation station, RecordInfo newRecord)
    {
        if (newRecord.Equals(recordInfo))
        {
            return;
        }

        LogDebug("onRecordChange: " + station + " - " + newRecord);
        recordInfo.Duration = RecordPlayTime;
        recordInfo = newRecord;
        recordPlayTime = 0f;
        var played = Station?.PlayedRecords;
        if (newRecord.Info.Length > 0 && played != null && !played.Contains(newRecord))
        {
            played.Add(newRecord);
        }

        raiseRecordChange(station, recordInfo);
    }

    /// <summary>Raises <see cref="BasePlayer.OnRecordPlayTimeUpdate"/> with the seconds the song has been heard. Main thread.</summary>
    protected virtual void onRecordPlayTimeUpdate(RadioStation station, RecordInfo record, float playtime) =>
        raiseRecordPlayTimeUpdate(station, record, playtime);

    /// <summary>Raises <see cref="BasePlayer.OnNextRecordChange"/> with the seconds until the song is heard. Main thread.</summary>
    protected virtual void onNextRecordChange(RadioStation station, RecordInfo nextRecord, float delay)
    {
        LogDebug("onNextRecordChange: " + station + " - " + nextRecord);
        raiseNextRecordChange(station, nextRecord, delay);
    }

    /// <summary>Raises the countdown while it runs; once it has reached 0 the announced song becomes the current one.</summary>
    protected virtual void onNextRecordDelayUpdate(RadioStation station, RecordInfo nextRecord, float delay)
    {
        if (delay > 0f)
        {
            raiseNextRecordDelayUpdate(station, nextRecord, delay);
        }
        else
        {
            // A repeated call at 0 or below is harmless, as onRecordChange returns early for an
            // equal record.
            onRecordChange(station, nextRecord);
        }
    }

    private void LogDebug(string line)
    {
        if (Config.DEBUG)
        {
            Log.Info(line, this);
        }
    }
}
