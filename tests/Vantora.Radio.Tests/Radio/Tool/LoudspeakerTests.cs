/*
 * Checks that a Loudspeaker repeats a RadioPlayer's samples without gap or repeat, and what it
 * logs when a player or audio source is missing. The two recording subclasses keep what passes
 * through readPCMData, and AssertHearsFrom looks one recording up inside the other. A streaming
 * test starts a station server, plays, steps the FrameClock until audioStarted is set, adds
 * loudspeakers with AddLoudspeaker, disables them and only then compares. The constructor builds
 * the one player that the tests share with the helper methods.
 */
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Tool;
using Xunit;

namespace Vantora.Radio.Tests.Tool;

/// <summary>A radio player that keeps a copy of everything it delivered (and so captured).</summary>
public sealed class CapturingRadioPlayer : RadioPlayer
{
    public PcmBlocks Delivered { get; } = new();

    protected override void readPCMData(float[] data)
    {
        // The base call fills the block, so it has to come first; adding before it would record
        // the buffer without this block's samples.
        base.readPCMData(data);
        Delivered.Add(data);
    }
}

/// <summary>A loudspeaker that keeps a copy of everything it played.</summary>
public sealed class ListeningLoudspeaker : Loudspeaker
{
    public PcmBlocks Heard { get; } = new();

    protected override void readPCMData(float[] data)
    {
        base.readPCMData(data);
        Heard.Add(data);
    }
}

public sealed class LoudspeakerTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly FrameClock frames = new();
    private readonly CapturingRadioPlayer player;
    /// <summary>
    /// Set by the OnAudioStart handler and polled through StepUntil, so a test waits for audio and
    /// not merely for the return of Play.
    /// </summary>
    private bool audioStarted;

    public LoudspeakerTests()
    {
        // Precedes the first GameObject, so that the objects below belong to the fresh runtime.
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var radio = new GameObject("Radio");
        radio.AddComponent<AudioSource>();
        player = radio.AddComponent<CapturingRadioPlayer>();
        player.OnAudioStart += s => audioStarted = true;
    }

    public void Dispose()
    {
        // The frames stepped after Stop let the player wind down while the log sink is still in
        // place.
        player.Stop();
        frames.StepFor(0.1);
        log.Dispose();
    }

    [Fact]
    public void TwoLoudspeakersOnOnePlayerEachHearTheWholeStreamFromTheirStart()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3) { BufferSize = 16, ChunkSize = 4 };
        player.Volume = 0.7f;
        var early = AddLoudspeaker("Early");

        player.Play();
        Assert.True(frames.StepUntil(() => audioStarted));
        frames.StepFor(1.5); // longer than the capture ring holds
        // The late one picks its start in a frame of its own; the capture position then lies
        // between these two, however long a busy machine takes for that frame.
        var capturedBeforeLateStart = player.DataStream!.Length / 2;
        var late = AddLoudspeaker("Late");
        Assert.True(frames.StepUntil(() => late.GetComponent<AudioSource>()!.isPlaying));
        // Length counts bytes and a captured sample takes two, so half of it is a position
        // comparable with an index into Delivered.
        var capturedAfterLateStart = player.DataStream!.Length / 2;
        frames.StepFor(2.5);
        early.enabled = false;
        late.enabled = false;

        // The loudspeakers read 16-bit captured data, so the player's float samples are quantized
        // the same way before an exact comparison.
        var played = player.Delivered.Joined().Select(PcmBlocks.Quantized).ToArray();
        // The early loudspeaker runs for about 1.5 + 2.5 = 4 s and the late one for 2.5 s; both
        // minimums leave half a second of slack.
        var earlyStart = AssertHearsFrom(early, played, 3.5);
        var lateStart = AssertHearsFrom(late, played, 2);
        Assert.InRange(earlyStart, 0, 2 * 2048);
        // The ring no longer holds where the capture began: the late one starts half the ring (64 KiB) behind the player.
        Assert.InRange(lateStart, capturedBeforeLateStart - (32 * 1024), capturedAfterLateStart - (32 * 1024) + (4 * 2048));
        Assert.Equal(0f, player.Volume); // silenced while the loudspeakers play
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ALoudspeakerAddedToAPlayerThatDoesNotCaptureHearsItWithoutAGapFromThen()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3) { BufferSize = 16, ChunkSize = 4 };

        player.Play();
        Assert.True(frames.StepUntil(() => audioStarted));
        frames.StepFor(0.5);
        Assert.Equal(0, player.DataStream!.Length); // nothing captured before the loudspeaker came
        // Samples delivered so far. The loudspeaker's start may not lie before this index, because
        // nothing was captured up to here.
        var deliveredUncaptured = player.Delivered.Joined().Length;
        var late = AddLoudspeaker("Late");
        Assert.True(frames.StepUntil(() => late.GetComponent<AudioSource>()!.isPlaying));
        frames.StepFor(2);
        late.enabled = false;

        var played = player.Delivered.Joined().Select(PcmBlocks.Quantized).ToArray();
        var start = AssertHearsFrom(late, played, 1.5);
        Assert.InRange(start, deliveredUncaptured, played.Length);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void WithoutPlayerItWarnsAndStaysSilent()
    {
        var speaker = AddLoudspeaker("Lonely", withPlayer: false);
        frames.StepFor(0.2);

        Assert.Contains(new LogEntry(LogLevel.Warning, "No 'Player' added to the Loudspeaker!", speaker), log.Entries);
        Assert.False(speaker.GetComponent<AudioSource>()!.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAudioSourceTheLoudspeakerAndTheRecorderSayWhatToAdd(bool recorder)
    {
        var mute = new GameObject("Mute");
        Component output = recorder ? mute.AddComponent<StreamSaver>() : mute.AddComponent<Loudspeaker>();
        frames.StepFor(0.2);

        var error = new LogEntry(LogLevel.Error, "No 'AudioSource' found on 'Mute'! Please add an 'AudioSource' to this object.", output);
        // Exactly one equal entry must exist; other log entries do not disturb the check.
        Assert.Single(log.Entries, e => e == error);
    }

    private ListeningLoudspeaker AddLoudspeaker(string name, bool withPlayer = true)
    {
        ListeningLoudspeaker speaker = null!;
        // The speaker variable is assigned inside the callback, which must therefore have run by
        // the time Instantiate returns. Player is set there too, together with the components.
        new ObjectTemplate(name, gameObject =>
        {
            gameObject.AddComponent<AudioSource>();
            speaker = gameObject.AddComponent<ListeningLoudspeaker>();
            speaker.Player = withPlayer ? player : null;
        }).Instantiate();
        return speaker;
    }

    /// <summary>
    /// Asserts that the loudspeaker played the player's samples without a gap or a repeat from where it
    /// started, for at least <paramref name="seconds"/>; returns that start in the player's samples.
    /// </summary>
    private static int AssertHearsFrom(ListeningLoudspeaker speaker, float[] played, double seconds)
    {
        var heard = speaker.Heard.Joined();
        // Skips the leading zeros, which match silence anywhere and would make the search below
        // ambiguous.
        var first = Array.FindIndex(heard, s => s != 0f);
        Assert.True(first >= 0, speaker.name + " heard nothing");
        // Needs at least 4096 samples after the first audible one; with fewer, the range throws
        // before any assertion reports it.
        var window = heard[first..(first + 4096)];
        // Tries the window at successive positions of the player's samples. No match means altered
        // samples, and several would leave the start undecided, so Single rejects both.
        var starts = Enumerable.Range(0, played.Length - window.Length).Where(i => played.AsSpan(i, window.Length).SequenceEqual(window)).ToList();
        var start = Assert.Single(starts);
        // Either recording may run on longer than the other, so only the stretch they share is
        // compared.
        var length = Math.Min(heard.Length - first, played.Length - start);
        // 88200 samples are one second of 44100 Hz stereo, so 3.5 s asks for 308700.
        Assert.True(length >= seconds * 88200, speaker.name + " heard only " + length + " samples");
        Assert.Equal(played.AsSpan(start, length).ToArray(), heard.AsSpan(first, length).ToArray());
        // Goes back over the skipped zeros to the player's index for heard[0]: a window found at
        // 1000 after 10 zeros gives 990.
        return start - first;
    }
}
