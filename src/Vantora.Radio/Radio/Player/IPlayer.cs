using Vantora.Engine.Audio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio;

/// <summary>
/// A player of one radio station at a time. Every member is used on the main thread (the capture
/// stream excepted), and its events are raised there.
/// </summary>
public interface IPlayer
{
    /// <summary>The station this player plays; set it before <see cref="Play"/>. Main thread.</summary>
    RadioStation? CurrentStation { get; set; }

    /// <summary>Whether losing the application's focus stops the player and regaining it plays again. Main thread.</summary>
    bool isHandleFocus { get; set; }

    /// <summary>Size of the stream cache in KiB; a negative value is stored as its absolute value. Main thread.</summary>
    int CurrentCacheStreamSize { get; set; }

    /// <summary>Whether the stream is read without song titles (more tolerant of odd servers). Main thread.</summary>
    bool isLegacyMode { get; set; }

    /// <summary>Whether the played samples are copied into <see cref="DataStream"/> (for the recorder and loudspeakers). Main thread.</summary>
    bool isCaptureDataStream { get; set; }

    /// <summary>The engine audio source the player plays through; none when its object has none. Main thread.</summary>
    AudioSource? Source { get; set; }

    /// <summary>The codec chosen by the last accepted <see cref="Play"/>. Main thread.</summary>
    AudioCodec Codec { get; }

    /// <summary>Seconds of audio played in the current playback. Main thread.</summary>
    float PlayTime { get; }

    /// <summary>Progress of the initial buffering, 0 to 1. Main thread.</summary>
    float BufferProgress { get; }

    /// <summary>Whether a playback is filling its buffer (at the start or after the cache ran dry). Main thread.</summary>
    bool isBuffering { get; }

    /// <summary>Bytes in the stream cache that the decoder has not taken yet; 0 without a cache. Main thread.</summary>
    long CurrentBufferSize { get; }

    /// <summary>Whether a stream is connected and playback is wanted. Main thread.</summary>
    bool isPlayback { get; }

    /// <summary>Whether audio is heard: a playback is on and not buffering. Main thread.</summary>
    bool isAudioPlaying { get; }

    /// <summary>Seconds the current song has been heard. Main thread.</summary>
    float RecordPlayTime { get; }

    /// <summary>The song heard now; an empty record before the first title. Main thread.</summary>
    RecordInfo RecordInfo { get; }

    /// <summary>The song the stream announced last, heard after <see cref="NextRecordDelay"/>. Main thread.</summary>
    RecordInfo NextRecordInfo { get; }

    /// <summary>Seconds until <see cref="NextRecordInfo"/> is heard. Main thread.</summary>
    float NextRecordDelay { get; }

    /// <summary>Bytes received per second of play (bytes/s); 0 without a cache or before any play time. Main thread.</summary>
    long CurrentDownloadSpeed { get; }

    /// <summary>The played samples as interleaved 16-bit little-endian bytes while <see cref="isCaptureDataStream"/> is set; none before audio starts. Its reads take its own lock: any thread.</summary>
    MemoryCacheStream? DataStream { get; set; }

    /// <summary>Channels of the station's audio. Main thread.</summary>
    int Channels { get; }

    /// <summary>Sample rate of the station's audio in Hz (samples per second per channel). Main thread.</summary>
    int SampleRate { get; }

    /// <summary>The audio source's volume, 0 to 1; 1 without an audio source, where writing does nothing. Main thread.</summary>
    float Volume { get; set; }

    /// <summary>The audio source's pitch (1 is normal speed); 1 without an audio source, where writing does nothing. Main thread.</summary>
    float Pitch { get; set; }

    /// <summary>The audio source's stereo pan, -1 (left) to 1 (right). Main thread.</summary>
    float StereoPan { get; set; }

    /// <summary>Whether the audio source is muted; false without an audio source. Main thread.</summary>
    bool isMuted { get; set; }

    /// <summary>Starts playing <see cref="CurrentStation"/>; a refusal is logged and raised as an error event. Main thread; events follow on the main thread.</summary>
    void Play();

    /// <summary>Stops when a playback is on, else plays. Main thread.</summary>
    void PlayOrStop();

    /// <summary>Stops the playback at once; its end events follow on the main thread. Main thread.</summary>
    void Stop();

    /// <summary>Sets the audio source's volume to 0; set <see cref="Volume"/> again to hear the player. Main thread.</summary>
    void Silence();

    /// <summary>Stops, then plays again after <paramref name="invokeDelay"/> seconds. Main thread.</summary>
    void Restart(float invokeDelay);

    /// <summary>Unmutes a muted player, mutes any other. Main thread.</summary>
    void MuteOrUnMute();

    /// <summary>Mutes the audio source. Main thread.</summary>
    void Mute();

    /// <summary>Unmutes the audio source. Main thread.</summary>
    void UnMute();
}
