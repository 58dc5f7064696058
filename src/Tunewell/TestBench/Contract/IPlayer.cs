/*
 * Declares a radio player's surface as signatures only: state to read, a few settable options,
 * events and playback commands, with no behaviour or default bodies. Compiling it proves just that
 * the station, record, codec, cache and delegate types it names still exist, so a changed player
 * member has to be carried over here by hand.
 */
using Vantora.Engine.Audio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Test;

/// <summary>
/// A copy of the player's public contract, kept to check that the player's surface stays as
/// documented; nothing implements it.
/// </summary>
public interface IPlayer
{
    /// <summary>
    /// Nullable in both directions: callers must expect no station, and an implementer must accept
    /// null.
    /// </summary>
    RadioStation? RadioStation { get; set; }

    AudioSource? Source { get; }

    AudioCodec Codec { get; }

    float PlayTime { get; }

    float BufferProgress { get; }

    bool isPlayback { get; }

    bool isAudioPlaying { get; }

    bool isBuffering { get; }

    float RecordPlayTime { get; }

    RecordInfo RecordInfo { get; }

    bool isLegacyMode { get; set; }

    bool isCaptureDataStream { get; set; }

    /// <summary>
    /// Declared non-nullable, unlike the station, so an unknown next record cannot be reported as
    /// null.
    /// </summary>
    RecordInfo NextRecordInfo { get; }

    float NextRecordDelay { get; }

    long CurrentBufferSize { get; }

    long CurrentDownloadSpeed { get; }

    MemoryCacheStream? DataStream { get; }

    int Channels { get; }

    int SampleRate { get; }

    /// <summary>
    /// Like the events below, this is null while nobody subscribes, so an implementer raises it
    /// with a null check.
    /// </summary>
    event PlaybackStart? OnPlaybackStart;

    event PlaybackEnd? OnPlaybackEnd;

    event BufferingStart? OnBufferingStart;

    event BufferingEnd? OnBufferingEnd;

    event BufferingProgressUpdate? OnBufferingProgressUpdate;

    event AudioStart? OnAudioStart;

    event AudioEnd? OnAudioEnd;

    event AudioPlayTimeUpdate? OnAudioPlayTimeUpdate;

    event RecordChange? OnRecordChange;

    event RecordPlayTimeUpdate? OnRecordPlayTimeUpdate;

    event NextRecordChange? OnNextRecordChange;

    event NextRecordDelayUpdate? OnNextRecordDelayUpdate;

    event ErrorInfo? OnErrorInfo;

    void Play();

    void Stop();

    void Silence();

    void Restart(float invokeDelay);
}
