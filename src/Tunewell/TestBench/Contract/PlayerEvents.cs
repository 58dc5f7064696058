/*
 * Gives each event in `IPlayer` its handler signature, with the station first and the changed
 * value, if there is one, after it, so altering a parameter list here alters what subscribers must
 * match.
 */
using Vantora.Radio.Model;

namespace Vantora.Radio.Test;

// The player's event types, copied with the contract in IPlayer.

public delegate void PlaybackStart(RadioStation station);

public delegate void PlaybackEnd(RadioStation station);

public delegate void BufferingStart(RadioStation station);

public delegate void BufferingEnd(RadioStation station);

public delegate void BufferingProgressUpdate(RadioStation station, float progress);

public delegate void AudioStart(RadioStation station);

public delegate void AudioEnd(RadioStation station);

public delegate void AudioPlayTimeUpdate(RadioStation station, float playtime);

public delegate void RecordChange(RadioStation station, RecordInfo newRecord);

public delegate void RecordPlayTimeUpdate(RadioStation station, RecordInfo record, float playtime);

public delegate void NextRecordChange(RadioStation station, RecordInfo nextRecord, float delay);

public delegate void NextRecordDelayUpdate(RadioStation station, RecordInfo nextRecord, float delay);

/// <summary>
/// The station is nullable only in this signature: a handler must cope with an error that belongs
/// to no station.
/// </summary>
public delegate void ErrorInfo(RadioStation? station, string info);
