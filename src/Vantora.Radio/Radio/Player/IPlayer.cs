using Vantora.Engine.Audio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio;

/// <summary>A player of one radio station at a time. Every member is used on the main thread.</summary>
public interface IPlayer
{
    RadioStation? CurrentStation { get; set; }

    bool isHandleFocus { get; set; }

    int CurrentCacheStreamSize { get; set; }

    bool isLegacyMode { get; set; }

    bool isCaptureDataStream { get; set; }

    AudioSource? Source { get; set; }

    AudioCodec Codec { get; }

    float PlayTime { get; }

    float BufferProgress { get; }

    bool isBuffering { get; }

    long CurrentBufferSize { get; }

    bool isPlayback { get; }

    bool isAudioPlaying { get; }

    float RecordPlayTime { get; }

    RecordInfo RecordInfo { get; }

    RecordInfo NextRecordInfo { get; }

    float NextRecordDelay { get; }

    long CurrentDownloadSpeed { get; }

    MemoryCacheStream? DataStream { get; set; }

    int Channels { get; }

    int SampleRate { get; }

    float Volume { get; set; }

    float Pitch { get; set; }

    float StereoPan { get; set; }

    bool isMuted { get; set; }

    void Play();

    void PlayOrStop();

    void Stop();

    void Silence();

    void Restart(float invokeDelay);

    void MuteOrUnMute();

    void Mute();

    void UnMute();
}
