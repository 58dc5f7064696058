/*
 * Runs the record verb, and play with --wav, against local station servers and compares the files
 * on disk with what the command printed. The tests cover one file per song, stations without
 * titles, refused arguments, an unreachable station and a full disk. They get channels, rate and
 * length from ReadWav, which also checks the header sizes. The disk tests call FillLeaving before
 * the command starts, so that the room runs out during the run.
 */
using System.Buffers.Binary;
using System.Globalization;
using Tunewell.Cli;
using Tunewell.Station;
using Tunewell.Tests.Shared;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>
/// Printed durations are compared with the length worked out from the saved file, so a wrong number
/// in a "Saved" line fails even when the audio is right.
/// </summary>
public sealed class RecordCommandTests : CliWorld
{
    // The song changes where the stream reaches the second file, whatever the machine's speed. Ogg
    // streams name their songs themselves; the others get ICY titles.
    [Theory]
    [InlineData("song-a.mp3", "song-b.mp3", true, 44100, "9")]
    [InlineData("song-a.opus", "song-b.opus", false, 48000, "4")]
    [InlineData("song-a.flac", "song-b.flac", true, 44100, "4")]
    [InlineData("aac/song-ms-96.aac", "aac/sine-44k-128.aac", true, 44100, "2.5")]
    public void RecordsOneFilePerSongAtTheStreamsRateAndPrintsEachWithItsDuration(string first, string second, bool icyTitles, int streamRate, string playSeconds)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixture(first), Fixture(second)],
            Titles = icyTitles ? ["Artist A - Song A", "Artist B - Song B"] : [],
            MetaInt = icyTitles ? 4000 : null
        });
        // This test creates neither folder, so the command has to make the whole nested path.
        var recordings = Path.Combine(folder, "new", "recordings");

        var (exit, lines, errors) = Invoke("record", server.Url, recordings, "--seconds", playSeconds);

        // The error output is passed as the message, so a failed run shows its reason instead of a
        // bare false.
        Assert.True(exit == 0, string.Join(Environment.NewLine, errors));
        Assert.StartsWith("Connecting to " + server.Url, errors);
        Assert.Contains("Recording Tunewell Station into " + recordings + "/", errors);
        Assert.True(lines.Count == 2, string.Join(Environment.NewLine, lines));
        string[] songs = ["Artist A - Song A", "Artist B - Song B"];
        for (var i = 0; i < 2; i++)
        {
            var path = Assert.Single(Directory.GetFiles(recordings, "*" + songs[i] + ".wav"));
            Assert.Matches(@"^Tunewell Station - \d{8} \d\d_\d\d_\d\d - " + songs[i] + @"\.wav$", Path.GetFileName(path));
            var (channels, rate, seconds) = ReadWav(path);
            // The expected rate differs by row, 48000 for Opus and 44100 for the others, so a
            // recorder with one fixed output rate would fail here.
            Assert.Equal((2, streamRate), (channels, rate));
            Assert.True(seconds > 0.5, songs[i] + " holds " + seconds + " s");
            // Index i ties the printed lines to the order of the songs. The cast to float matters:
            // for a length close to a rounding tie, float and double can print a different last
            // digit.
            Assert.Equal("Saved " + path + " (" + ((float)seconds).ToString("0.0", CultureInfo.InvariantCulture) + " s)", lines[i]);
        }
    }

    [Fact]
    public void AStationThatCannotBeReachedIsAnErrorAndWritesNothing()
    {
        var url = "http://127.0.0.1:" + ListServer.FreePort() + "/";

        var (exit, lines, errors) = Invoke("record", url, folder, "--seconds", "2");

        Assert.Equal(ExitCode.UNREACHABLE, exit);
        Assert.Empty(lines);
        // Other progress lines may share the error output, so the lines are filtered by their
        // prefix; exactly one may remain.
        Assert.Equal("record: Could not record \"" + url + "\": The station could not be reached (ConnectionRefused). Please check the address or try again later.",
            Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("record:", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("sine440-44k-128.mp3", "")]
    [InlineData("sine440-44k.ogg", " - Tunewell - Sine 440")]
    public void AStationWithoutIcyTitlesGoesIntoOneFileNamedAfterTheStationTheStartTimeAndAnOggSongsComments(string file, string song)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixture(file)], MetaInt = 0 });

        var (exit, lines, errors) = Invoke("record", server.Url, folder, "--seconds", "1.5");

        Assert.True(exit == 0, errors);
        var recording = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(@"^Tunewell Station - \d{8} \d\d_\d\d_\d\d" + song + @"\.wav$", Path.GetFileName(recording));
        // For 1.5 seconds asked, the file may fall short by up to half a second but run over by
        // only a tenth.
        Assert.InRange(ReadWav(recording).Seconds, 1.0, 1.6);
        Assert.StartsWith("Saved " + recording + " (", Assert.Single(lines));
    }

    /// <summary>
    /// The row with a null option stands for the case where the target folder is the fault: it
    /// passes no option and names an existing file as the folder.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "0", ExitCode.USAGE, "record: --seconds takes a number of seconds above 0, not '0' (see 'tunewell record --help').")]
    [InlineData("--seconds", "-2", ExitCode.USAGE, "record: --seconds takes a number of seconds above 0, not '-2' (see 'tunewell record --help').")]
    [InlineData("--seconds", "ten", ExitCode.USAGE, "record: --seconds takes a number of seconds above 0, not 'ten' (see 'tunewell record --help').")]
    [InlineData(null, null, ExitCode.CANNOT_WRITE, "record: cannot write to '")]
    public void BadArgumentsAreRefusedBeforeConnecting(string? option, string? value, int code, string message)
    {
        // Written for every row, but only the null row hands this path to the command.
        var notAFolder = Path.Combine(folder, "taken");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        string[] args = option == null ? ["record", "http://127.0.0.1:1/", notAFolder] : ["record", "http://127.0.0.1:1/", folder, option, value!];

        var (exit, lines, errors) = Invoke(args);

        Assert.Equal(code, exit);
        Assert.Empty(lines);
        Assert.StartsWith(message, errors);
        // A run that goes on to connect prints "Connecting to" first, so a single error line shows
        // that the refusal came before that.
        Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [SmallDiskFact]
    public void A_full_disk_stops_the_recording_and_the_last_line_and_exit_code_say_so()
    {
        // Throwing here makes a failed mount fail the test rather than let it pass unchecked.
        using var disk = SmallDisk.TryMount() ?? throw new InvalidOperationException("mount failed");
        // This leaves 409600 bytes. Stereo 16-bit audio at 44100 Hz takes 176400 bytes a second,
        // so the disk is full after about 2.3 seconds, long before the 20 asked for and inside the
        // range checked below.
        FillLeaving(disk, 400 * 1024);
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")], Titles = ["Artist A - Song A"] });
        var recordings = Path.Combine(disk.folder, "recordings");

        var (exit, lines, errors) = Invoke("record", server.Url, recordings, "--seconds", "20");

        Assert.Equal(ExitCode.CANNOT_WRITE, exit);
        var path = Assert.Single(Directory.GetFiles(recordings));
        var (_, _, seconds) = ReadWav(path);
        Assert.InRange(seconds, 1.0, 2.5);
        Assert.Equal("Saved " + path + " (" + ((float)seconds).ToString("0.0", CultureInfo.InvariantCulture) + " s)", Assert.Single(lines));
        // The failure has to come last, after any progress text; TrimEnd drops the final newline,
        // which would otherwise leave an empty last element.
        var last = errors.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("record: recording stopped early, 1 file written. The audio recording '" + path + "' stopped: could not write to it (No space left on device", last);
        Assert.EndsWith("(No space left on device); it was closed with the first " + ((float)seconds).ToString("0.0", CultureInfo.InvariantCulture) + " s.", last);
    }

    [SmallDiskFact]
    public void Playing_into_a_wav_file_on_a_full_disk_keeps_a_readable_file_and_exits_as_a_write_failure()
    {
        using var disk = SmallDisk.TryMount() ?? throw new InvalidOperationException("mount failed");
        FillLeaving(disk, 400 * 1024);
        using var server = StationServer.Start(new StationOptions { Files = [Fixture("song-a.mp3")], Titles = ["Artist A - Song A"] });
        var path = Path.Combine(disk.folder, "heard.wav");

        // Four seconds would need 705600 bytes, more than the 409600 left, so the disk fills
        // before the time limit ends the run.
        var (exit, lines, errors) = Invoke("play", server.Url, "--seconds", "4", "--wav", path);

        Assert.Equal(ExitCode.CANNOT_WRITE, exit);
        Assert.InRange(ReadWav(path).Seconds, 1.0, 2.5);
        Assert.StartsWith("Station: ", lines[^1], StringComparison.Ordinal);
        Assert.StartsWith("play: The audio recording '" + path + "' stopped: could not write to it (No space left on device", errors.TrimEnd().Split('\n')[^1]);
        // .NET reports a crash with "Unhandled exception", so this tells a handled write failure
        // from one that escaped.
        Assert.DoesNotContain("Unhandled", errors, StringComparison.Ordinal);
    }

    /// <summary>Takes the disk's room but <paramref name="free"/> bytes.</summary>
    private static void FillLeaving(SmallDisk disk, int free)
    {
        // A free value above SIZE would give a negative array length and throw.
        File.WriteAllBytes(Path.Combine(disk.folder, "filler"), new byte[SmallDisk.SIZE - free]);
    }

    /// <summary>
    /// Expects a plain 44-byte header. The size at offset 4 must be the file length less 8 and the
    /// one at offset 40 the length less 44, so a recording whose header sizes do not match its
    /// length fails here.
    /// </summary>
    private static (int Channels, int Rate, double Seconds) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((uint)(bytes.Length - 44), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        // The 2.0 is the bytes in a 16-bit sample, which is assumed and not read from the header.
        // With 2 channels at 44100 Hz, a file of 352844 bytes gives 352800 / 176400 = 2.0 seconds.
        return (channels, rate, (bytes.Length - 44) / (2.0 * channels * rate));
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);
}
