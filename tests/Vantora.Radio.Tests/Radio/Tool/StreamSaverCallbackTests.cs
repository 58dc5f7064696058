/*
 * Drives a stream recorder by hand and checks the WAV files it leaves. Rig wires a scripted
 * player, its capture stream and the recorder together. A test announces a song and steps the
 * engine until the recorder has opened a file, then writes bytes to the capture stream and calls
 * Pull to move them into that file. The end of the audio, a size limit, a failed write or the
 * engine's shutdown closes the file, and OnFileClosed then adds its path and length to the closed
 * list.
 */
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Tool;
using Xunit;
using Tunewell.Tests.Shared;

namespace Vantora.Radio.Tests.Tool;

/// <summary>A player whose audio state and song changes the test sets, with a capture stream the test fills.</summary>
public sealed class ScriptedPlayer : RadioPlayer
{
    public bool Playing { get; set; }

    public override bool isAudioPlaying => Playing;

    /// <summary>
    /// Wraps the title in the StreamTitle form of stream metadata and raises the player's song
    /// change with it. Station must be set before.
    /// </summary>
    public void Announce(string streamTitle, float delay) =>
        onNextRecordChange(Station!, new RecordInfo("StreamTitle='" + streamTitle + "';"), delay);

    public void EndAudio() => onAudioEnd(Station!);
}

/// <summary>A recorder whose sample callback the test calls on its own thread.</summary>
public sealed class PulledStreamSaver : StreamSaver
{
    public void Pull(float[] data) => readPCMData(data);
}

public sealed class StreamSaverCallbackTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tunewell-recorder-");

    public StreamSaverCallbackTests()
    {
        Runtime.Reset();
        // Only the test calls the recorder's sample callback: an output that mixes on its own thread
        // would pull blocks of its own in between and move the recorder's files on.
        AudioSystem.Start(new IdleOutput());
    }

    public void Dispose()
    {
        log.Dispose();
        folder.Delete(recursive: true);
    }

    [Fact]
    public void CapturedSamplesAreWrittenRescaledWithoutAllocatingPerBlock()
    {
        var (player, recorder, captured, closed) = Rig();

        // Only this thread calls the recorder's callback (the output never mixes).
        player.Announce("Artist A - Song A", 0f);
        StepUntilRecording(recorder);
        player.Playing = true;
        // The extremes and the smallest steps show the change of scale: 1 becomes 1 / 32768 ×
        // 32767 = 0.99997 and is cut to 0, while -32768 becomes -1 and then -32767.
        short[] values = [0, 1, -1, 32767, -32768, 16384, -16384, 12345];
        // 2048 samples of two bytes are 1024 stereo frames, or 32 ms at 32000 Hz. Samples after
        // the first eight stay zero.
        var block = new byte[2 * 2048];
        for (var i = 0; i < values.Length; i++)
        {
            BitConverter.TryWriteBytes(block.AsSpan(2 * i), values[i]);
        }

        var data = new float[2048];
        captured.Write(block, 0, block.Length);
        recorder.Pull(data); // the first block sizes the recorder's buffers
        Assert.Equal(values.Select(v => v / 32768f), data[..values.Length]);

        // Starts at 1 for the block pulled above, which is kept out of the measurement because it
        // allocates the buffers.
        var blocks = 1;
        var allocated = ThreadAllocations.During(() =>
        {
            // 100 blocks, 3.2 s: the test runs faster than real time and must stay within the file's 4 s queue.
            for (var i = 0; i < 100; i++)
            {
                captured.Write(block, 0, block.Length);
                recorder.Pull(data);
                blocks++;
            }
        });
        recorder.Pull(data); // nothing unread at the recorder's mark: nothing written
        player.EndAudio();

        Assert.Equal(0, allocated);
        var (path, seconds) = Assert.Single(closed);
        var wav = WavFile.Read(path);
        Assert.Equal((2, 32000), (wav.Channels, wav.SampleRate));
        Assert.Equal(blocks * 2048, wav.Samples.Length);
        // Length counts frames, not samples: 101 × 1024 / 32000 = 3.232 s.
        Assert.Equal(blocks * 1024 / 32000f, seconds, 0.0001f);
        // s / 32768 × 32767, truncated toward zero
        Assert.Equal(new short[] { 0, 0, 0, 32766, -32767, 16383, -16383, 12344 }, wav.Samples[..values.Length]);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_song_whose_title_is_too_long_for_a_file_name_is_still_recorded()
    {
        var (player, recorder, captured, closed) = Rig();

        // File systems commonly allow 255 bytes in a name, so 300 letters have to be cut. Where
        // the cut falls is left open: only the start of the name is compared.
        player.Announce("Artist - " + new string('t', 300), 0f);
        StepUntilRecording(recorder);
        player.Playing = true;
        captured.Write(new byte[4096], 0, 4096);
        recorder.Pull(new float[2048]);
        player.EndAudio();

        var (path, _) = Assert.Single(closed);
        Assert.StartsWith("Scripted Radio - Artist - Tttt", Path.GetFileName(path), StringComparison.Ordinal);
        Assert.Equal(2048, WavFile.Read(path).Samples.Length);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_file_that_reaches_the_wav_size_limit_goes_on_in_a_second_file_with_valid_headers_and_every_block()
    {
        var (player, recorder, captured, closed) = Rig();
        // Three blocks of 4096 bytes fill a file exactly, so the five blocks pulled below must
        // split into three and two.
        recorder.maxDataBytes = 3 * 4096;

        player.Announce("Artist - Long Song", 0f);
        StepUntilRecording(recorder);
        player.Playing = true;
        var block = new byte[4096];
        var data = new float[2048];
        for (var i = 0; i < 5; i++)
        {
            captured.Write(block, 0, block.Length);
            recorder.Pull(data);
            Runtime.Step(0.01f);
        }

        player.EndAudio();

        Assert.Equal(2, closed.Count);
        Assert.EndsWith("Scripted Radio - Artist - Long Song.wav", closed[0].Path, StringComparison.Ordinal);
        Assert.EndsWith("Scripted Radio - Artist - Long Song (2).wav", closed[1].Path, StringComparison.Ordinal);
        Assert.Equal(3 * 2048, WavFile.Read(closed[0].Path).Samples.Length);
        Assert.Equal(2 * 2048, WavFile.Read(closed[1].Path).Samples.Length); // no block is lost at the change
    }

    [Fact]
    public void A_repeated_song_goes_into_a_new_file_beside_the_earlier_one()
    {
        var (player, recorder, captured, closed) = Rig();
        player.Playing = true;
        for (var take = 0; take < 3; take++)
        {
            // The first and third takes share a title with another song between them, so the third
            // must get its (2) from the earlier file and not from the song just before.
            player.Announce(take == 1 ? "Artist - Other" : "Artist - Again", 0f);
            StepUntilRecording(recorder);
            captured.Write(new byte[4096], 0, 4096);
            recorder.Pull(new float[2048]);
            player.EndAudio();
        }

        Assert.Equal(
            ["Scripted Radio - Artist - Again.wav", "Scripted Radio - Artist - Other.wav", "Scripted Radio - Artist - Again (2).wav"],
            closed.Select(c => Path.GetFileName(c.Path)));
        Assert.All(closed, c => Assert.Equal(2048, WavFile.Read(c.Path).Samples.Length));
    }

    [SmallDiskFact]
    public void A_full_disk_stops_the_recording_with_the_file_readable_one_warning_and_no_empty_file()
    {
        using var disk = SmallDisk.TryMount() ?? throw new InvalidOperationException("mount failed");
        var (player, recorder, captured, closed) = Rig(disk.folder + "/");
        player.Playing = true;
        player.Announce("Artist - Long Song", 0f);
        StepUntilRecording(recorder);
        var block = new byte[4096];
        // The loop ends once failure is set. The bound of 4096 blocks, 16 MiB or about 131 s of
        // audio, stops it if the disk never fills.
        for (var i = 0; i < 4096 && recorder.failure == null; i++)
        {
            block[0] = (byte)i;
            captured.Write(block, 0, block.Length);
            recorder.Pull(new float[2048]);
            Runtime.Step(0.001f);
            Thread.Sleep(i % 4 == 0 ? 1 : 0); // within the file's queue, faster than real time
        }

        // A song change would normally open a new file. One second of engine time gives the
        // recorder the chance, and the folder must still hold just the first file.
        player.Announce("Artist - Next Song", 0f);
        for (var i = 0; i < 20; i++)
        {
            Runtime.Step(0.05f);
        }

        Assert.False(recorder.isRecording);
        var (path, seconds) = Assert.Single(closed);
        var wav = WavFile.Read(path);
        Assert.True(wav.Seconds > 10, wav.Seconds + " s kept");
        // The length reported on closing must agree with the one read back from the file, so the
        // header has to match what was really kept.
        Assert.Equal(wav.Seconds, seconds, 0.001);
        Assert.Equal([path], Directory.GetFiles(disk.folder));
        Assert.Equal(recorder.failure, Assert.Single(log.Texts(LogLevel.Warning)));
        Assert.Contains("No space left on device", recorder.failure, StringComparison.Ordinal);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Shutting_the_engine_down_closes_the_open_recording_with_a_valid_header()
    {
        var (player, recorder, captured, closed) = Rig();
        player.Announce("Artist - Cut Short", 0f);
        StepUntilRecording(recorder);
        player.Playing = true;
        captured.Write(new byte[4096], 0, 4096);
        recorder.Pull(new float[2048]);

        // The audio is never ended here, so the shutdown alone has to close the file and leave its
        // size in the header.
        Runtime.Shutdown();

        var (path, _) = Assert.Single(closed);
        Assert.Equal(2048, WavFile.Read(path).Samples.Length);
    }

    /// <summary>
    /// Builds the player and recorder that a test shares. The stream is stereo at 32000 Hz, on
    /// which the tests' lengths rest, and its 64 KiB hold 16 blocks of 4096 bytes, so a test must
    /// pull before it writes further ahead than that.
    /// </summary>
    private (ScriptedPlayer Player, PulledStreamSaver Recorder, MemoryCacheStream Captured, List<(string Path, float Seconds)> Closed) Rig(string? outputPath = null)
    {
        var radio = new GameObject("Radio");
        radio.AddComponent<AudioSource>();
        var player = radio.AddComponent<ScriptedPlayer>();
        player.Station = new RadioStation("Scripted Radio", "http://127.0.0.1/", AudioFormat.MP3) { Channels = 2, SampleRate = 32000 };
        var captured = new MemoryCacheStream(64 * 1024, 64 * 1024);
        player.DataStream = captured;
        PulledStreamSaver recorder = null!;
        new ObjectTemplate("Recorder", gameObject =>
        {
            gameObject.AddComponent<AudioSource>();
            recorder = gameObject.AddComponent<PulledStreamSaver>();
            recorder.Player = player;
            recorder.OutputPath = outputPath ?? folder.FullName + "/";
        }).Instantiate();
        var closed = new List<(string Path, float Seconds)>();
        // Instantiate runs the callback that assigns recorder, so subscribing any earlier would
        // meet null.
        recorder.OnFileClosed += (path, seconds) => closed.Add((path, seconds));
        return (player, recorder, captured, closed);
    }

    /// <summary>
    /// The recorder opens its file during engine frames, not within Announce, so samples must wait
    /// for this. It allows 20 steps of 0.05 s, one second of engine time, and then fails the test.
    /// </summary>
    private static void StepUntilRecording(StreamSaver recorder)
    {
        for (var i = 0; i < 20 && !recorder.isRecording; i++)
        {
            Runtime.Step(0.05f);
        }

        Assert.True(recorder.isRecording);
    }

    /// <summary>An output that never asks the mixer for a block.</summary>
    private sealed class IdleOutput : IAudioOutput
    {
        public string name => "idle";

        /// <summary>
        /// Differs from the station's 32000 Hz, so a WAV file with 32000 in its header shows that
        /// the rate came from the station.
        /// </summary>
        public int sampleRate => 48000;

        public void Start(AudioMixer mixer)
        {
        }

        public void Stop()
        {
        }
    }
}
