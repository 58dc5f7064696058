using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// The event raisers: each updates the player's state, writes its line when Config.DEBUG is set,
// then raises its event. Main thread.
public partial class RadioPlayer
{
    protected virtual void onPlaybackStart(RadioStation station)
    {
        Volatile.Write(ref stopped, false);
        playCounter++;
        LogDebug("onPlaybackStart: " + station);
        raisePlaybackStart(station);
    }

    protected virtual void onPlaybackEnd(RadioStation station)
    {
        playCounter--;
        LogDebug("onPlaybackEnd: " + station);
        raisePlaybackEnd(station);
    }

    protected virtual void onBufferingStart(RadioStation station)
    {
        LogDebug("onBufferingStart: " + station);
        raiseBufferingStart(station);
    }

    protected virtual void onBufferingEnd(RadioStation station)
    {
        LogDebug("onBufferingEnd: " + station);
        raiseBufferingEnd(station);
    }

    protected virtual void onBufferingProgressUpdate(RadioStation station, float progress) =>
        raiseBufferingProgressUpdate(station, progress);

    protected virtual void onAudioStart(RadioStation station)
    {
        audioCounter++;
        LogDebug("onAudioStart: " + station);
        raiseAudioStart(station);
    }

    protected virtual void onAudioEnd(RadioStation station)
    {
        audioCounter--;
        LogDebug("onAudioEnd: " + station);
        raiseAudioEnd(station);
    }

    protected virtual void onAudioPlayTimeUpdate(RadioStation station, float playtime) =>
        raiseAudioPlayTimeUpdate(station, playtime);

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

    protected virtual void onRecordPlayTimeUpdate(RadioStation station, RecordInfo record, float playtime) =>
        raiseRecordPlayTimeUpdate(station, record, playtime);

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
