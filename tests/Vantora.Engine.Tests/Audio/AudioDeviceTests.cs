/*
 * Checks which output AudioSystem.Start settles on: the registered device's, if a device is
 * preferred and its output opens and starts, and NullAudioOutput otherwise. AudioSystem is static,
 * so the Runtime is reset around each test to keep a registered device from leaking into the next.
 * TestDevice records the rates it is asked for and hands out a given output or none, while
 * RefusingOutput fails on Start. Tests that check warnings create their MemoryLogSink before the
 * device is registered and the system started.
 */
using System.Diagnostics.CodeAnalysis;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;
using static Vantora.Engine.Tests.Audio.AudioTestKit;

namespace Vantora.Engine.Tests.Audio;

/// <summary>The default output is the device the host registered, else the paced null output, said once.</summary>
public sealed class AudioDeviceTests : IDisposable
{
    private const string Silent = "No audio device could be opened: playing silently in real time.";

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this reset and the one in
    /// Dispose frame every case.
    /// </summary>
    public AudioDeviceTests()
    {
        Runtime.Reset();
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void TheRegisteredDeviceIsOpenedAtTheDefaultRateAndPlays()
    {
        using var log = new MemoryLogSink();
        var device = new TestDevice(new DrivenOutput(48000));
        AudioSystem.RegisterDevice(device);

        AudioSystem.Start(preferDevice: true);

        Assert.Same(device.output, AudioSystem.output);
        // The list has a single entry, so the device was opened once and at the default rate.
        Assert.Equal([AudioSystem.DefaultSampleRate], device.askedRates);
        // An output receives its mixer through Start, so this shows that it was started and not
        // just opened.
        Assert.NotNull(device.output!.mixer);
        Assert.Equal(48000, AudioSystem.outputSampleRate);
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// The warnings are compared in order. In the last row the failed start is reported first, with
    /// the exception's own message "refused", and the notice about silent playback follows.
    /// </summary>
    public static TheoryData<string, bool, bool, string[]> Fallbacks => new()
    {
        // case, register a device, its output fails to start, the warnings
        { "nothing registered", false, false, [Silent] },
        { "the device does not open", true, false, [Silent] },
        { "the device opens but refuses to start", true, true, ["The audio device could not be started: refused", Silent] },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void WithoutAWorkingDeviceTheNullOutputPlaysAndTheLogSaysSo(string _, bool registered, bool refuses, string[] warnings)
    {
        using var log = new MemoryLogSink();
        if (registered)
        {
            // A null output makes TryOpen return false, the case of no sound card. RefusingOutput
            // opens normally and fails one step later, in Start.
            AudioSystem.RegisterDevice(new TestDevice(refuses ? new RefusingOutput() : null));
        }

        AudioSystem.Start(preferDevice: true);

        Assert.IsType<NullAudioOutput>(AudioSystem.output);
        Assert.Equal(warnings, log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void TheNullOutputAskedForLeavesTheDeviceClosedAndSaysNothing()
    {
        using var log = new MemoryLogSink();
        var device = new TestDevice(new DrivenOutput());
        AudioSystem.RegisterDevice(device);

        AudioSystem.Start(preferDevice: false);

        Assert.IsType<NullAudioOutput>(AudioSystem.output);
        // No recorded rate means that TryOpen was never called, so the device was left alone and
        // not merely opened and dropped.
        Assert.Empty(device.askedRates);
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ANewWorldForgetsTheDeviceSoATestNeverMakesASound()
    {
        var device = new TestDevice(new DrivenOutput());
        AudioSystem.RegisterDevice(device);
        Runtime.Reset();

        // Even with a clip playing and a device preferred, the one registered before the reset
        // must not be asked to open.
        PlaySource(new SineStream(440, 48000).CreateClip());
        AudioSystem.Start(preferDevice: true);

        Assert.IsType<NullAudioOutput>(AudioSystem.output);
        Assert.Empty(device.askedRates);
    }

    /// <summary>A device that hands out the given output, or none (no sound card).</summary>
    private sealed class TestDevice(IAudioOutput? opens) : IAudioDevice
    {
        public List<int> askedRates { get; } = [];

        /// <summary>
        /// Null when the device holds no output or one of another type, so it is of use just to
        /// tests that pass in a DrivenOutput.
        /// </summary>
        public DrivenOutput? output => opens as DrivenOutput;

        public bool TryOpen(int sampleRate, [NotNullWhen(true)] out IAudioOutput? output)
        {
            // Recorded before the outcome is known, so failed attempts count as well.
            askedRates.Add(sampleRate);
            output = opens;
            return output != null;
        }
    }

    private sealed class RefusingOutput : IAudioOutput
    {
        public string name => "refusing";

        public int sampleRate => AudioSystem.DefaultSampleRate;

        /// <summary>
        /// The message ends up in the warning that the Fallbacks rows expect, so the two texts must
        /// change together.
        /// </summary>
        public void Start(AudioMixer mixer) => throw new InvalidOperationException("refused");

        public void Stop()
        {
        }
    }
}
