/*
 * Checks how one fader position sets the volumes of two audio sources. The fader takes the
 * sources' volumes as references on its first engine step, so `Build` assigns sources and volumes
 * before stepping, and the tests move the position afterwards. Log entries are captured to tell
 * reported mistakes from silent ones.
 */
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Tool;
using Xunit;

namespace Vantora.Radio.Tests.Tool;

public sealed class CrossFaderTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// The engine state is static, so it is reset before each test case.
    /// </summary>
    public CrossFaderTests() => Runtime.Reset();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Above zero only A fades, to its start volume times (1 - position): 0.8 × 0.75 = 0.6. Below
    /// zero only B fades, by (1 + position). Positions outside -1 to 1 are clamped, so 2 reads back
    /// as 1.
    /// </summary>
    [Theory]
    // volumes at start, position set, volumes then, position read back
    [InlineData(0.8f, 0.8f, 0.25f, 0.6f, 0.8f, 0.25f)]
    [InlineData(0.8f, 0.8f, -0.25f, 0.8f, 0.6f, -0.25f)]
    [InlineData(1f, 0.5f, -1f, 1f, 0f, -1f)]
    [InlineData(1f, 0.5f, 1f, 0f, 0.5f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0.5f, 1f, 0f)]
    [InlineData(0.5f, 1f, 2f, 0f, 1f, 1f)]
    [InlineData(0.5f, 1f, -3f, 0.5f, 0f, -1f)]
    public void ThePositionFadesOneSourceAgainstItsStartVolume(float volumeA, float volumeB, float position,
        float expectedA, float expectedB, float readBack)
    {
        var (fader, a, b) = Build(volumeA, volumeB, sameSource: false);

        fader.FaderPosition = position;

        Assert.Equal(expectedA, a.volume, 0.0001f);
        Assert.Equal(expectedB, b.volume, 0.0001f);
        Assert.Equal(readBack, fader.FaderPosition, 0.0001f);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void OneSourceInBothFieldsIsAnErrorAndTheReferenceVolumesStayFull()
    {
        var (fader, a, _) = Build(0.4f, 0.4f, sameSource: true);

        Assert.Equal([new LogEntry(LogLevel.Error, "'SourceA' or 'SourceB' are null or equals!", fader)], log.Entries);
        // The failed start took no reference volumes, so they remain 1 and the centre position
        // lifts the source from 0.4 to 1.
        fader.FaderPosition = 0f;
        Assert.Equal(1f, a.volume);
    }

    [Fact]
    public void AMissingSourceIsAnErrorAndTheOtherStillFades()
    {
        var (fader, a, _) = Build(1f, 1f, sameSource: false);
        log.Clear();
        // Removed after the start, so A fades without a new error; the only entry expected below
        // comes from the second fader, which starts without sources.
        fader.SourceB = null;

        fader.FaderPosition = 0.75f;
        Assert.Equal(0.25f, a.volume, 0.0001f);
        Assert.Equal(0.75f, fader.FaderPosition, 0.0001f);

        var lonely = new GameObject("Lonely").AddComponent<CrossFader>();
        Runtime.Step(0.01f);
        Assert.Equal([new LogEntry(LogLevel.Error, "'SourceA' or 'SourceB' are null or equals!", lonely)], log.Entries);
    }

    private static (CrossFader Fader, AudioSource A, AudioSource B) Build(float volumeA, float volumeB, bool sameSource)
    {
        var a = new GameObject("A").AddComponent<AudioSource>();
        var b = sameSource ? a : new GameObject("B").AddComponent<AudioSource>();
        a.volume = volumeA;
        b.volume = volumeB;
        var fader = new GameObject("Fader").AddComponent<CrossFader>();
        fader.SourceA = a;
        fader.SourceB = b;
        Runtime.Step(0.01f); // start: the reference volumes are taken
        return (fader, a, b);
    }
}
