/*
 * Checks how ID3Tag reads the 128-byte tag block found at the end of MP3 files. Tag and Put build
 * such blocks with text at fixed offsets and zero bytes as padding. The parser reports bad input
 * through the log instead of throwing, so the tests read a log sink that is new for each of them.
 */
using System.Text;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class ID3TagTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void ATagPaddedWithZeroBytesYieldsTrimmedFields()
    {
        // The artist has spaces of its own besides the zero padding, and both must go. The genre
        // byte comes back as the text "8", not as a genre name.
        var tag = new ID3Tag(Tag("TAG", title: "Blue Train", artist: "  John Coltrane ", album: "Blue Train", year: "1957", comment: "remaster", genre: 8));

        Assert.Equal("TAG", tag.TagID);
        Assert.Equal("Blue Train", tag.Title);
        Assert.Equal("John Coltrane", tag.Artist);
        Assert.Equal("Blue Train", tag.Album);
        Assert.Equal("1957", tag.Year);
        Assert.Equal("remaster", tag.Comment);
        Assert.Equal("8", tag.Genre);
        Assert.Equal(
            "ID3Tag {TagID='TAG', Title='Blue Train', Artist='John Coltrane', Album='Blue Train', Year='1957', Comment='remaster', Genre='8'}",
            tag.ToString());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void FieldsAreReadFromTheirOffsetsEvenWhenTheyFillTheirWholeWidth()
    {
        // 30 characters fill the field and leave no zero byte as a separator, so a wrong offset or
        // width would pull in a neighbour's text or lose a character.
        var title = new string('t', 30);
        var comment = new string('c', 30);

        var tag = new ID3Tag(Tag("TAG", title: title, artist: "", album: "", year: "2024", comment: comment, genre: 255));

        Assert.Equal(title, tag.Title);
        Assert.Equal("", tag.Artist);
        Assert.Equal("2024", tag.Year);
        Assert.Equal(comment, tag.Comment);
        Assert.Equal("255", tag.Genre);
    }

    [Theory]
    [InlineData("song-a.mp3", "Artist A", "Song A")]
    [InlineData("sine440-48k.mp3", "Tunewell", "Sine 440 48k")]
    public void TheTagAtTheEndOfAnMp3FileIsRead(string file, string artist, string title)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", file));

        // The tag is the last 128 bytes of the file.
        var tag = new ID3Tag(bytes[^128..]);

        Assert.Equal(artist, tag.Artist);
        Assert.Equal(title, tag.Title);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(127)]
    public void AMissingOrShortArrayIsLoggedAndLeavesEveryFieldUnset(int length)
    {
        // -1 stands for a null array, since the theory passes only a length; 127 is one byte too
        // short.
        var tag = new ID3Tag(length < 0 ? null : new byte[length]);

        Assert.Equal(["Invalid Tag array!"], log.Texts(LogLevel.Error));
        Assert.Null(tag.TagID);
        Assert.Null(tag.Title);
        Assert.Null(tag.Genre);
        // ToString prints unset fields as empty text, so the null checks above are what tells
        // unset from empty.
        Assert.Equal("ID3Tag {TagID='', Title='', Artist='', Album='', Year='', Comment='', Genre=''}", tag.ToString());
    }

    [Fact]
    public void ABlockWithoutTheMarkerKeepsOnlyTheTagId()
    {
        var tag = new ID3Tag(Tag("ID3", title: "Song", artist: "Band", album: "", year: "", comment: "", genre: 1));

        Assert.Equal(["No TAG found!"], log.Texts(LogLevel.Error));
        // The marker is stored before it is checked, so the caller can see what was found while
        // the other fields stay null.
        Assert.Equal("ID3", tag.TagID);
        Assert.Null(tag.Title);
        Assert.Null(tag.Artist);
        Assert.Null(tag.Genre);
    }

    [Fact]
    public void ReplacingZeroBytesWorksInPlace()
    {
        byte[] bytes = [0, 65, 0, 0, 66];

        var result = ID3Tag.ReplaceNulBySpace(bytes);

        // The same array comes back, so the caller's own bytes are changed.
        Assert.Same(bytes, result);
        Assert.Equal(new byte[] { 32, 65, 32, 32, 66 }, bytes);
        Assert.Equal("bytes", Assert.Throws<ArgumentNullException>(() => ID3Tag.ReplaceNulBySpace(null!)).ParamName);
    }

    private static byte[] Tag(string marker, string title, string artist, string album, string year, string comment, byte genre)
    {
        // The widths 3 + 30 + 30 + 30 + 4 + 30 and the genre byte add up to 128; each offset is
        // the sum of the widths before it.
        var block = new byte[128];
        Put(block, 0, marker, 3);
        Put(block, 3, title, 30);
        Put(block, 33, artist, 30);
        Put(block, 63, album, 30);
        Put(block, 93, year, 4);
        Put(block, 97, comment, 30);
        block[127] = genre;
        return block;
    }

    private static void Put(byte[] block, int offset, string text, int width)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        // Longer text would spill into the next field and spoil the block under test.
        Assert.True(bytes.Length <= width);
        bytes.CopyTo(block, offset);
    }
}
