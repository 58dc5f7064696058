/*
 * Runs the StreamSaver against a real RadioPlayer and a station server, and inspects the wav files
 * left in a temporary folder. A test calls Build, plays, and steps the FrameClock until the
 * recorder opens or closes a file. Handlers added in Build fill closed and playerEvents, which the
 * tests wait on and print when a wait fails. The cases cover song changes, file names, early
 * disabling, repeated closing, empty recordings and files that cannot be created.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tunewell.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Tool;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Tool;

public sealed class StreamSaverTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly FrameClock frames = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tunewell-recorder-");
    /// <summary>
    /// Filled by OnFileClosed in the order of closing; Time is the engine time of the event, from
    /// which a test works out how long a file was open.
    /// </summary>
    private readonly List<(string Path, float Seconds, float Time)> closed = [];
    /// <summary>
    /// Names of the player events so far, used for waiting on OnPlaybackEnd and as the message of
    /// failed waits.
    /// </summary>
    private readonly List<string> playerEvents = [];
    /// <summary>
    /// Assigned by Build. A test that does without Build leaves it null, hence the null check in
    /// Dispose.
    /// </summary>
    private RadioPlayer player = null!;
    private StreamSaver recorder = null!;

    public StreamSaverTests()
    {
        Runtime.Reset();
        // Sets the reported reachability, so the tests do not depend on the network state of the
        // machine.
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// Ends in a separator because the text after the last one would be taken as a file name
    /// prefix.
    /// </summary>
    private string OutputPath => folder.FullName + "/";

    public void Dispose()
    {
        // The order matters: stopping and stepping frames lets the recorder close its file before
        // the folder is deleted.
        player?.Stop();
        frames.StepFor(0.1);
        log.Dispose();
        folder.Delete(recursive: true);
    }

    [Fact]
    public void TwoSongsMakeTwoValidWavFilesHoldingTheirAudioAtTheStationsFormat()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("song-a.mp3"), Fixtures.Path("song-b.mp3")],
            MetaInt = 4000
        });
        Build(server);

        player.Play();
        // Waiting for the second closing covers a whole change: song A ends at B's title, and song
        // B ends at the title after it.
        Assert.True(frames.StepUntil(() => closed.Count >= 2, 40), "files closed: " + closed.Count + "; " + string.Join(", ", playerEvents));

        Assert.Equal(Path.Combine(folder.FullName, "Tunewell Station - Artist A - Song A.wav"), closed[0].Path);
        Assert.Equal(Path.Combine(folder.FullName, "Tunewell Station - Artist B - Song B.wav"), closed[1].Path);
        var songA = WavFile.Read(closed[0].Path);
        var songB = WavFile.Read(closed[1].Path);
        foreach (var (wav, seconds) in new[] { (songA, closed[0].Seconds), (songB, closed[1].Seconds) })
        {
            Assert.Equal((player.Station!.Channels, player.Station.SampleRate), (wav.Channels, wav.SampleRate));
            Assert.Equal(2, wav.Channels);
            Assert.Equal(44100, wav.SampleRate);
            // The length passed to OnFileClosed must agree with the length computed from the file
            // itself.
            Assert.Equal(wav.Seconds, seconds, 0.001);

            // Each song is 6 s; a file starts 0.2 s after its song and ends 0.2 s before the next.
            Assert.InRange(wav.Seconds, 5.0, 6.0);
        }

        // Song B's file holds what was played from its opening to its closing.
        var recordedFor = closed[1].Time - closed[0].Time - 0.4;
        // The 0.4 s taken off is the gap between two files, 0.2 s before the change and 0.2 s
        // after it. With closings 6 s apart, song B's file should hold 5.6 s, give or take 0.25 s.
        Assert.InRange(songB.Seconds, recordedFor - 0.25, recordedFor + 0.25);

        // Song A is spoken over a 330 Hz tone, song B over a 550 Hz one.
        Assert.True(songA.PowerAt(330) > 4 * songA.PowerAt(550), "song A's file does not hold song A");
        Assert.True(songB.PowerAt(550) > 4 * songB.PowerAt(330), "song B's file does not hold song B");
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void SongsAnnouncedWithinOneDelayOfEachOtherEachGetTheirOwnFile()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("sine440-44k-128.mp3")],
            Titles = ["Artist A - Song A"],
            MetaInt = 4000
        });
        Build(server);
        player.Play();
        // Song A's file must be open before the titles change, or it would be missing from the
        // three expected files.
        Assert.True(frames.StepUntil(() => recorder.isRecording));

        // About 4 s of audio are cached ahead, so both changes are announced before the first is heard.
        // Song B lasts as long as the server streamed between the two changes, however long that
        // took on a busy machine.
        var betweenChanges = Stopwatch.StartNew();
        server.SetTitle("Artist B - Song B");
        frames.StepFor(1.5);
        server.SetTitle("Artist C - Song C");
        var songB = betweenChanges.Elapsed.TotalSeconds;
        Assert.True(frames.StepUntil(() => closed.Count == 2, 15), string.Join(", ", playerEvents));
        // Song C's file has to be open before Stop, since a stop ahead of its opening would leave
        // only two files.
        Assert.True(frames.StepUntil(() => recorder.isRecording));
        player.Stop();
        Assert.True(frames.StepUntil(() => closed.Count == 3));

        // Takes the last character of each file name, which is the song's letter, and so checks
        // the order of closing too.
        Assert.Equal(["A", "B", "C"], closed.Select(c => Path.GetFileNameWithoutExtension(c.Path)[^1..]));
        // Song B's file lacks 0.2 s at either end. If 1.5 s passed between the titles, it should
        // last 1.1 s, with 0.35 s allowed either way.
        Assert.InRange(WavFile.Read(closed[1].Path).Seconds, songB - 0.4 - 0.35, songB - 0.4 + 0.35);
        // As many files on disk as closings, so no song left a stray or unfinished file behind.
        Assert.Equal(3, Directory.GetFiles(folder.FullName).Length);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ASongAnnouncedJustBeforeTheAudioEndsOpensNoFileAfterIt()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("sine440-44k-128.mp3")],
            Titles = ["Artist A - Song A"],
            MetaInt = 4000,
            BurstBytes = 16 * 1024
        });
        Build(server);
        var announced = -1f;
        // Added after Build, so the recorder has already scheduled song B's file when this handler
        // stops the player.
        player.OnNextRecordChange += (s, r, d) =>
        {
            if (r.Title == "Song B")
            {
                announced = d;
                player.Stop();
            }
        };
        player.Play();
        Assert.True(frames.StepUntil(() => recorder.isRecording));

        server.SetTitle("Artist B - Song B");
        Assert.True(frames.StepUntil(() => playerEvents.Contains("OnPlaybackEnd")));
        // Guards the test's own premise: the change must still lie ahead at the stop, otherwise no
        // opening would be pending.
        Assert.True(announced > 0.2f, "the song was announced ahead: " + announced);
        // The file would open 0.2 s after the announced change, so waiting 0.5 s past the change
        // shows whether the opening was dropped.
        frames.StepFor(announced + 0.5);

        Assert.False(recorder.isRecording);
        var path = Assert.Single(Directory.GetFiles(folder.FullName));
        Assert.Equal(path, Assert.Single(closed).Path);
        Assert.EndsWith("Artist A - Song A.wav", path);
        WavFile.Read(path);
    }

    /// <summary>
    /// The last column is a regular expression, so literal dots in folder names are escaped, while
    /// the test itself escapes the one in ".wav". "Only A Title" has no artist part, and its file
    /// is named after station and time even with both settings off. "C:?" accepts the name with or
    /// without the colon.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string> FileNames => new()
    {
        // station name, stream title, AddStationName, AddTimestamp, expected path inside the output folder (a pattern)
        { "Tunewell Station", "Artist A - Song A", true, false, "Tunewell Station - Artist A - Song A.wav" },
        { "Tunewell Station", "Artist A - Song A", false, false, "Artist A - Song A.wav" },
        { "Tunewell Station", "Artist A - Song A", true, true, @"Tunewell Station - \d{8} \d\d_\d\d_\d\d - Artist A - Song A.wav" },
        { "Tunewell Station", "Artist A - Song A", false, true, @"\d{8} \d\d_\d\d_\d\d - Artist A - Song A.wav" },
        { "Tunewell Station", "Only A Title", false, false, @"Tunewell Station - \d{8} \d\d_\d\d_\d\d.wav" },
        // Separators in the station name make sub-folders; song titles come with "/" and "\" already turned into "-".
        { "Rock/Classic Radio", "Artist A - Song A", true, false, "Rock/Classic Radio - Artist A - Song A.wav" },
        { "Rock\\Classic Radio", "Artist A - Song A", true, false, "Rock/Classic Radio - Artist A - Song A.wav" },
        { "Tunewell Station", "../../Etc/X - Y", false, false, @"\.\. - \.\.-Etc-X - Y.wav" },
        // Names from the server never lead out of the output folder.
        { "../../Etc/X", "Artist A - Song A", true, false, "Etc/X - Artist A - Song A.wav" },
        { "/Abs/Path", "Artist A - Song A", true, false, "Abs/Path - Artist A - Song A.wav" },
        { "C:\\X", "Artist A - Song A", true, false, "C:?/X - Artist A - Song A.wav" },
        { "A/../../B", "Only A Title", true, false, @"A/B - \d{8} \d\d_\d\d_\d\d.wav" },
        { "..", "Artist A - Song A", true, false, @"\.\. - Artist A - Song A.wav" },
    };

    [Theory]
    [MemberData(nameof(FileNames))]
    public void TheFileNameFollowsTheSettingsAndStaysInsideTheOutputFolder(string stationName, string title, bool addStationName,
        bool addTimestamp, string expected)
    {
        // The name the server sends decides the file name; it takes the place of the "Test
        // Station" given in Build.
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Titles = [title], Name = stationName });
        Build(server, r =>
        {
            r.AddStationName = addStationName;
            r.AddTimestamp = addTimestamp;
        });

        player.Play();
        Assert.True(frames.StepUntil(() => recorder.isRecording), string.Join(", ", playerEvents));
        player.Stop();
        Assert.True(frames.StepUntil(() => closed.Count == 1));

        // Searches sub-folders as well, because a separator in the station name creates them.
        var file = Assert.Single(Directory.GetFiles(folder.FullName, "*", SearchOption.AllDirectories));
        Assert.Equal(file, closed[0].Path);
        // Uses forward slashes on every platform, so that one pattern fits all.
        var relative = Path.GetRelativePath(folder.FullName, file).Replace('\\', '/');
        // The anchors make the pattern cover the whole relative path, so an unexpected folder or
        // prefix fails the match.
        Assert.Matches("^" + expected.Replace(".wav", @"\.wav") + "$", relative);
        WavFile.Read(file);
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void AFileClosedTwiceIsWrittenOnce()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        Build(server);
        player.Play();
        Assert.True(frames.StepUntil(() => recorder.isRecording));
        frames.StepFor(0.5);

        player.Stop(); // the player's audio end closes the file
        Assert.True(frames.StepUntil(() => playerEvents.Contains("OnPlaybackEnd")));
        var path = Assert.Single(closed).Path;
        // Content and write time are both kept, because a second write of identical bytes would
        // show only in the time.
        var written = File.ReadAllBytes(path);
        var writtenAt = File.GetLastWriteTimeUtc(path);
        Assert.True(WavFile.Read(path).Seconds > 0.3);

        // DEBUG is shared static state, so the old value is put back in the finally block even if
        // disabling throws.
        var debug = Config.DEBUG;
        Config.DEBUG = true;
        try
        {
            // Cleared last, so the log holds only what disabling the recorder writes.
            log.Clear();
            recorder.enabled = false; // disabling closes again
        }
        finally
        {
            Config.DEBUG = debug;
        }

        // The debug entry proves that closing ran a second time; without it, the unchanged file
        // would prove nothing.
        Assert.Equal([new LogEntry(LogLevel.Info, "closeFile", recorder)], log.Entries);
        Assert.Single(closed);
        Assert.Equal(written, File.ReadAllBytes(path));
        Assert.Equal(writtenAt, File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void DisablingMidSongFinalisesTheFileAndRecordsNothingMore()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        Build(server);
        player.Play();
        Assert.True(frames.StepUntil(() => recorder.isRecording));
        // Engine time at the opening, compared below with the length of the audio in the file.
        var opened = Time.time;
        frames.StepFor(1.5);

        recorder.enabled = false;
        // No frame is stepped in between, so the file must be closed by the time the enabled
        // setter returns.
        var path = Assert.Single(closed).Path;
        var wav = WavFile.Read(path);
        Assert.InRange(wav.Seconds, Time.time - opened - 0.3, Time.time - opened + 0.3);
        Assert.False(recorder.isRecording);
        Assert.False(recorder.GetComponent<AudioSource>()!.isPlaying);

        // The player plays on: nothing is written any more.
        var length = new FileInfo(path).Length;
        // One more second of playback would lengthen the file if samples were still written to it.
        frames.StepFor(1);
        Assert.Equal(length, new FileInfo(path).Length);
        Assert.Single(Directory.GetFiles(folder.FullName));
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void DisablingBetweenASongChangeAndItsFileOpeningOpensNoFile()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        Build(server);
        player.OnNextRecordChange += (s, r, d) => recorder.enabled = false; // runs after the recorder scheduled its file

        player.Play();
        // The handler switches the recorder off, so this wait ends once the first song change has
        // been announced.
        Assert.True(frames.StepUntil(() => !recorder.enabled));
        frames.StepFor(1);

        Assert.Empty(Directory.GetFiles(folder.FullName, "*", SearchOption.AllDirectories));
        Assert.False(recorder.isRecording);
    }

    [Fact]
    public void ASongWithoutSamplesStillGetsAHeader()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        Build(server);
        recorder.GetComponent<AudioSource>()!.enabled = false; // nothing pulls samples through the recorder

        player.Play();
        Assert.True(frames.StepUntil(() => recorder.isRecording));
        frames.StepFor(0.5);
        player.Stop();
        Assert.True(frames.StepUntil(() => closed.Count == 1));

        var bytes = File.ReadAllBytes(closed[0].Path);
        // Just the wav header: with no samples, the file is 44 bytes long.
        Assert.Equal(44, bytes.Length);
        // The RIFF size at offset 4 leaves out the first 8 bytes, so 44 - 8 = 36; the data size at
        // offset 40 is 0.
        Assert.Equal(36, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(0, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(0f, closed[0].Seconds);
    }

    [Fact]
    public void AFileThatCannotBeCreatedIsLoggedAndNothingIsRecorded()
    {
        // A plain file occupies the folder's name, so neither the folder nor a file in it can be
        // created.
        var notAFolder = Path.Combine(folder.FullName, "taken");
        File.WriteAllText(notAFolder, "a file where the output folder should be");
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        Build(server, r => r.OutputPath = notAFolder + "/");

        player.Play();
        // Only the beginning is compared, because the text after the colon comes from the failure
        // and may differ by platform.
        var expected = "Could not open file '" + Path.Combine(notAFolder, "Tunewell Station - Artist A - Song A.wav") + "': ";
        Assert.True(frames.StepUntil(() => log.Texts(LogLevel.Error).Any(t => t.StartsWith(expected, StringComparison.Ordinal))),
            string.Join(Environment.NewLine, log.Texts(LogLevel.Error)));
        frames.StepFor(0.3);

        Assert.False(recorder.isRecording);
        // Stepping on for 0.3 s must not add a second error, so the failed opening is not repeated
        // frame by frame.
        Assert.Single(log.Texts(LogLevel.Error));
        player.Stop();
        frames.StepFor(0.1);
        // A file that was not opened must not be reported as closed either, even when the audio
        // ends.
        Assert.Empty(closed);
    }

    [Fact]
    public void StartWithoutPlayerOrFolderWarnsAndEditingTheFolderAddsTheSeparator()
    {
        // Built without the template, so Player and OutputPath are still unset when the first
        // frame starts the component.
        var gameObject = new GameObject("Recorder");
        gameObject.AddComponent<AudioSource>();
        var lonely = gameObject.AddComponent<StreamSaver>();
        frames.Step();

        // Compares the whole list, so the order counts: the player's warning comes before the
        // folder's.
        Assert.Equal(
        [
            new LogEntry(LogLevel.Warning, "No 'Player' added to the StreamSaver!", lonely),
            new LogEntry(LogLevel.Warning, "No 'OutputPath' added to the StreamSaver, saving in the project root!", lonely)
        ], log.Entries);

        // Editing trims the outer spaces, turns the backslash into a slash and appends the
        // separator.
        lonely.EditSetting(nameof(StreamSaver.OutputPath), " records\\today ");
        Assert.Equal("records/today/", lonely.OutputPath);
    }

    /// <summary>A player on one object and a recorder of it, with its own audio source, on another.</summary>
    private void Build(StationServer server, Action<StreamSaver>? setUp = null)
    {
        var radio = new GameObject("Radio");
        radio.AddComponent<AudioSource>();
        player = radio.AddComponent<RadioPlayer>();
        player.Station = new RadioStation("Test Station", server.Url, AudioFormat.MP3) { BufferSize = 16, ChunkSize = 4 };
        player.OnAudioStart += s => playerEvents.Add("OnAudioStart");
        player.OnRecordChange += (s, r) => playerEvents.Add("OnRecordChange " + r.StreamTitle);
        player.OnErrorInfo += (s, info) => playerEvents.Add("OnErrorInfo " + info);
        player.OnPlaybackEnd += s => playerEvents.Add("OnPlaybackEnd");

        new ObjectTemplate("Recorder", gameObject =>
        {
            gameObject.AddComponent<AudioSource>();
            recorder = gameObject.AddComponent<StreamSaver>();
            recorder.Player = player;
            recorder.OutputPath = OutputPath;
            // Runs last, so a test can override the values set above, such as OutputPath, before
            // Instantiate returns.
            setUp?.Invoke(recorder);
        }).Instantiate();
        // Adds the engine time to the event's own values, which the event does not carry itself.
        recorder.OnFileClosed += (path, seconds) => closed.Add((path, seconds, Time.time));
    }

}
