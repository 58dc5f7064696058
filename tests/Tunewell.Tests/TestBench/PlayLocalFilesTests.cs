/*
 * Runs PlayLocalFiles with a real RadioPlayer over a songs folder below dataRoot. The constructor
 * builds the folder and the player and records each playback start; a test then fills the folder,
 * calls Create and steps frames until started or the log shows the outcome.
 */
using Tunewell.Tests.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class PlayLocalFilesTests : BenchWorld
{
    private readonly string folder;
    private readonly RadioPlayer player;
    /// <summary>
    /// File names in the order playback started, added by the OnPlaybackStart handler and stripped
    /// of the folder so tests can compare them directly.
    /// </summary>
    private readonly List<string> started = [];

    public PlayLocalFilesTests()
    {
        folder = Directory.CreateDirectory(Path.Combine(dataRoot, "songs")).FullName;
        var radio = new GameObject("radio");
        radio.AddComponent<AudioSource>();
        player = radio.AddComponent<RadioPlayer>();
        player.OnPlaybackStart += s => started.Add(Path.GetFileName(s.Url!));
    }

    [Fact]
    public void TheFixtureSongsPlayOneAfterTheOtherAsFileAddresses()
    {
        AddSongs("1-song-a.mp3", "2-song-b.mp3");
        var files = Create();
        files.PlayOnStart = true;

        // Only two files exist, so the third start proves the wrap back to the first. Two songs
        // must play through before it, hence the separate 45-second limit.
        StepUntil(() => started.Count >= 3, "three songs started", TimeSpan.FromSeconds(45));

        Assert.Equal(["1-song-a.mp3", "2-song-b.mp3", "1-song-a.mp3"], started.Take(3));
        Assert.Equal("file://" + Path.Combine(folder, "1-song-a.mp3"), player.Station!.Url);
        Assert.Equal(Path.Combine(folder, "1-song-a.mp3"), player.Station.Name, ignoreCase: true);
        Assert.Equal(32000, player.CacheStreamSize);
    }

    [Fact]
    public void PreviousAtTheFirstFileGoesToTheLast()
    {
        AddSongs("a.mp3", "b.mp3", "c.mp3");
        var files = Create();
        Step();
        // The first Next lands on index 0, not 1. Previous then wraps from 0 to 3 - 1 = 2.
        files.Next();
        Assert.Equal(0, files.CurrentIndex);

        files.Previous();

        Assert.Equal(2, files.CurrentIndex);
        // No frame passes between Next and Previous, and playing is deferred, so a.mp3 chosen by
        // Next never starts and c.mp3 is the only entry.
        StepUntil(() => started.Count == 1, "the deferred play");
        Assert.Equal(["c.mp3"], started);
    }

    [Fact]
    public void AFolderWithoutMp3FilesHasNothingToPlay()
    {
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "no songs here");
        var files = Create();
        Step();

        files.Next();

        StepUntil(() => Logged(LogLevel.Warning, "No audio records found!"), "the warning");
        Assert.Empty(started);
    }

    [Fact]
    public void AFolderThatCannotBeReadAndAMissingPlayerAreReported()
    {
        var files = new GameObject("files").AddComponent<PlayLocalFiles>();
        files.Path = Path.Combine(folder, "missing");

        Step();

        // The missing player is reported first and does not stop the folder from being tried,
        // which gives the second error.
        Assert.Equal("'Player' is null!", log.Texts(LogLevel.Error)[0]);
        Assert.StartsWith("Could not read the path: ", log.Texts(LogLevel.Error)[1], StringComparison.Ordinal);
        Assert.Empty(files.Files);
    }

    private PlayLocalFiles Create()
    {
        var gameObject = new GameObject("files");
        // The object stays inactive until Player, Path and Random are set, so the component is not
        // activated half configured. Random is off because the tests expect a fixed order.
        gameObject.SetActive(false);
        var files = gameObject.AddComponent<PlayLocalFiles>();
        files.Player = player;
        files.Path = folder;
        files.Random = false;
        gameObject.SetActive(true);
        return files;
    }

    private void AddSongs(params string[] names)
    {
        var fixtures = new[] { "song-a.mp3", "song-b.mp3" };
        for (var i = 0; i < names.Length; i++)
        {
            // The two fixtures alternate under the given names: with three names, index 2 is a
            // copy of song-a.mp3 again, as 2 % 2 = 0.
            File.Copy(Fixtures.Path(fixtures[i % fixtures.Length]), Path.Combine(folder, names[i]));
        }
    }
}
