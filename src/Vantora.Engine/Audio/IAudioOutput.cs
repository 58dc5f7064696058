namespace Vantora.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: a device, or nowhere at the right speed. An output owns the audio
/// thread that calls <see cref="AudioMixer.Mix"/>. Started and stopped by <see cref="AudioSystem"/>
/// on the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A short name for log lines.</summary>
    string name { get; }

    /// <summary>The rate the output plays, in Hz; fixed for the output's life.</summary>
    int sampleRate { get; }

    /// <summary>Starts pulling stereo blocks from <paramref name="mixer"/> on the output's own thread.</summary>
    void Start(AudioMixer mixer);

    /// <summary>Stops pulling; when this returns the mixer is not called again and the device is released.</summary>
    void Stop();
}
