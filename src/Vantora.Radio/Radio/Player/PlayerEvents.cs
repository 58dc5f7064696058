using Vantora.Radio.Model;

namespace Vantora.Radio;

// The player events. Every event passes the station first and is raised on the main thread.

/// <summary>A playback routine started for <paramref name="station"/>. Main thread.</summary>
public delegate void PlaybackStart(RadioStation station);

/// <summary>The playback routine of <paramref name="station"/> ended. Main thread.</summary>
public delegate void PlaybackEnd(RadioStation station);

/// <summary>The playback of <paramref name="station"/> started filling its buffer. Main thread.</summary>
public delegate void BufferingStart(RadioStation station);

/// <summary>The buffer of <paramref name="station"/>'s playback is filled. Main thread.</summary>
public delegate void BufferingEnd(RadioStation station);

/// <summary>Buffering went on; <paramref name="progress"/> runs from 0 to 1. Main thread.</summary>
public delegate void BufferingProgressUpdate(RadioStation station, float progress);

/// <summary>Audio of <paramref name="station"/> is heard. Main thread.</summary>
public delegate void AudioStart(RadioStation station);

/// <summary>Audio of <paramref name="station"/> stopped. Main thread.</summary>
public delegate void AudioEnd(RadioStation station);

/// <summary>A frame of audio was played; <paramref name="playtime"/> is the playback's seconds so far. Main thread.</summary>
public delegate void AudioPlayTimeUpdate(RadioStation station, float playtime);

/// <summary><paramref name="newRecord"/> is the song heard now. Main thread.</summary>
public delegate void RecordChange(RadioStation station, RecordInfo newRecord);

/// <summary><paramref name="record"/> has been heard for <paramref name="playtime"/> seconds. Main thread.</summary>
public delegate void RecordPlayTimeUpdate(RadioStation station, RecordInfo record, float playtime);

/// <summary>The stream announced <paramref name="nextRecord"/>, heard in <paramref name="delay"/> seconds. Main thread.</summary>
public delegate void NextRecordChange(RadioStation station, RecordInfo nextRecord, float delay);

/// <summary><paramref name="nextRecord"/> is still <paramref name="delay"/> seconds ahead. Main thread.</summary>
public delegate void NextRecordDelayUpdate(RadioStation station, RecordInfo nextRecord, float delay);

/// <summary>An error or refusal; the station is absent when a player was told to play without one.</summary>
public delegate void ErrorInfo(RadioStation? station, string info);
