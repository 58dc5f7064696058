using Vantora.Engine.Core;
using Vantora.Radio;
using Vantora.Radio.Model;

namespace Tunewell.Tests.Demo;

/// <summary>A radio player that connects nowhere: a test says when audio starts and what fails, and counts the plays (with their times).</summary>
public sealed class ScriptedPlayer : RadioPlayer
{
    public List<float> PlayedAt { get; } = [];

    public int Stops { get; private set; }

    public override void Play()
    {
        PlayedAt.Add(Time.time);
        onPlaybackStart(Station!);
    }

    public override void Stop() => Stops++;

    public void AudioStarts() => onAudioStart(Station!);

    public void AudioEnds() => onAudioEnd(Station!);

    public void Fails(string info) => onErrorInfo(Station, info);

    public void Ends() => onPlaybackEnd(Station!);
}
