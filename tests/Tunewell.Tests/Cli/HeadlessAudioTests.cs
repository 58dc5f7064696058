/*
 * Starts the engine's audio the way the verbs do and accepts either outcome, because a build
 * machine may have no sound device. The runtime is reset before and after, since the audio state
 * checked here is static.
 */
using Tunewell.Cli;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Host;
using Vantora.Engine.Platform;
using Xunit;

namespace Tunewell.Tests.Cli;

/// <summary>The verbs play through the host's sound device where one opens, else silently in real time.</summary>
public sealed class HeadlessAudioTests : IDisposable
{
    public HeadlessAudioTests()
    {
        Runtime.Reset();
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void A_verb_starts_the_sound_device_of_the_host_or_says_it_plays_silently()
    {
        using var log = new MemoryLogSink();

        HeadlessEngine.StartAudio();

        Assert.IsType<RaylibAudioDevice>(AudioSystem.device);
        // The silent output is only acceptable together with its warning, so a lost device cannot
        // go unnoticed.
        if (AudioSystem.output is NullAudioOutput)
        {
            Assert.Contains("No audio device could be opened: playing silently in real time.", log.Texts(LogLevel.Warning));
        }
        else
        {
            Assert.IsType<RaylibAudioOutput>(AudioSystem.output);
        }
    }
}
