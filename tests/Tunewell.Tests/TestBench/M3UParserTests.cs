/*
 * Checks how M3UParser turns playlist text into Tracks, by two routes. Some tests put the playlist
 * in text and call Parse themselves, so the result is there at once. The others set only FilePath
 * and step frames until entries or a warning appear, because the component then loads and parses
 * on its own. Each test builds its own parser object and reads what was logged through the
 * inherited log.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class M3UParserTests : BenchWorld
{
    /// <summary>
    /// Each expected entry is written path|title|length. A bare path has an empty title and length
    /// 0, and \r\n, \n and a lone \r all end a line, with blank lines dropped. In the tvg-name case
    /// the comma inside the quotes does not end the length part, which is therefore "-1
    /// tvg-name=..." as a whole, no number, and gives 0 instead of -1.
    /// </summary>
    public static TheoryData<string, string[]> Playlists => new()
    {
        { "#EXTM3U\n#EXTINF:123,Some Title\nhttp://radio.test/a", ["http://radio.test/a|Some Title|123"] },
        { "#EXTINF:-1,Name\nhttp://radio.test/live", ["http://radio.test/live|Name|-1"] },
        { "a.mp3\r\n\r\nb.mp3\rhttp://radio.test/c\n", ["a.mp3||0", "b.mp3||0", "http://radio.test/c||0"] },
        { "#extm3u\n#extinf:7,Lower\nx.mp3", ["x.mp3|Lower|7"] },
        // The title is all after the comma that ends the length, commas and colons too; a length that is no number is 0.
        { "#EXTINF:12,Artist, Song\nx.mp3\n#EXTINF:abc,Time: now\ny.mp3", ["x.mp3|Artist, Song|12", "y.mp3|Time: now|0"] },
        { "#EXTINF:-1 tvg-name=\"A, B\",Radio: One, Two\nhttp://radio.test/1", ["http://radio.test/1|Radio: One, Two|0"] },
        // Info without a length and title, and a comment that is no info line, each an entry of its own.
        { "#EXTINF\nx.mp3\n# a comment", ["x.mp3||0", "# a comment||0"] },
        // An info line without a path after it is kept, with an empty path, and the next info line is not swallowed.
        { "#EXTINF:5,First\n#EXTINF:6,Second\nsecond.mp3\n#EXTINF:7,Last", ["|First|5", "second.mp3|Second|6", "|Last|7"] },
    };

    [Theory]
    [MemberData(nameof(Playlists))]
    public void PlaylistLinesBecomeEntriesInFileOrder(string text, string[] expected)
    {
        var parser = new GameObject("parser").AddComponent<M3UParser>();
        parser.text = text;

        parser.Parse();

        // Flattening the tracks to the table's form lets one comparison check count, order and all
        // three fields.
        Assert.Equal(expected, parser.Tracks.Select(t => t.FilePath + "|" + t.Title + "|" + t.Length));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ParsingAgainReplacesTheEntries()
    {
        var parser = new GameObject("parser").AddComponent<M3UParser>();
        parser.text = "a.mp3\nb.mp3";
        parser.Parse();
        parser.text = "c.mp3";

        // Appending instead of replacing would leave a.mp3, b.mp3 and c.mp3 here.
        parser.Parse();

        Assert.Equal(["c.mp3"], parser.Tracks.Select(t => t.FilePath));
    }

    [Fact]
    public void APlaylistFileIsLoadedThroughAFileAddressAndParsedAtStart()
    {
        var file = Path.Combine(dataRoot, "list.m3u");
        File.WriteAllText(file, "#EXTM3U\n#EXTINF:6,Artist A - Song A\nsong-a.mp3\n");
        var parser = new GameObject("parser").AddComponent<M3UParser>();
        parser.FilePath = new Uri(file).AbsoluteUri;

        // Parse is not called here: stepping frames starts the component, so FilePath has to be
        // set before this.
        StepUntil(() => parser.Tracks.Count > 0, "the parsed playlist");

        Assert.Equal("song-a.mp3", parser.Tracks[0].FilePath);
        Assert.Equal("Artist A - Song A", parser.Tracks[0].Title);
        Assert.Equal(parser.FilePath, parser.filePath);
        Assert.StartsWith("Parsed 1 entries from '" + parser.FilePath + "':", log.Texts(LogLevel.Info).Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheDataFolderPrefixMakesAFileAddressInTheApplicationFolder()
    {
        var parser = new GameObject("parser").AddComponent<M3UParser>();
        parser.FilePath = "Resources/TestBench/playlist.m3u";
        parser.PrefixApplicationDataPath = true;

        StepUntil(() => parser.Tracks.Count > 0, "the packed playlist");

        // The folder and FilePath are joined with a slash, so FilePath is given without a leading
        // one.
        Assert.Equal("file://" + Application.dataPath + "/Resources/TestBench/playlist.m3u", parser.filePath);
        // Relative song paths stay as written in the playlist; they are not resolved against its
        // folder.
        Assert.Equal(["Songs/song-a.mp3", "Songs/song-b.mp3", "http://127.0.0.1:8000/"], parser.Tracks.Select(t => t.FilePath));
    }

    [Theory]
    [InlineData("", "'FilePath' is null or empty!\nPlease add a valid url.")]
    [InlineData("file:///nowhere/at/all.m3u", "Could not load web resource: 'file:///nowhere/at/all.m3u'\nCannot connect to destination host: file not found: /nowhere/at/all.m3u\nDid you set the correct 'FilePath'?")]
    public void AMissingPlaylistIsAWarningAndNoEntries(string filePath, string warning)
    {
        var parser = new GameObject("parser").AddComponent<M3UParser>();
        parser.FilePath = filePath;

        // Waits for the warning, since Tracks stays empty and could not signal the end of a failed
        // load.
        StepUntil(() => log.Texts(LogLevel.Warning).Count > 0, "the warning");

        // Line endings are normalised so the expected text matches on every platform; Single also
        // fails on a second warning.
        Assert.Equal(warning, log.Texts(LogLevel.Warning).Single().ReplaceLineEndings("\n"));
        Assert.Empty(parser.Tracks);
    }

    [Theory]
    [InlineData("", "'text' is null!")]
    [InlineData("\n\r\n", "FilePath'x.m3u' does not contain records!")]
    public void TextWithoutLinesIsAWarning(string text, string warning)
    {
        var parser = new GameObject("parser").AddComponent<M3UParser>();
        // Nothing is loaded here, so the address that the second warning quotes is set by hand.
        parser.filePath = "x.m3u";
        parser.text = text;

        parser.Parse();

        Assert.Equal(warning, log.Texts(LogLevel.Warning).Last());
        Assert.Empty(parser.Tracks);
    }
}
