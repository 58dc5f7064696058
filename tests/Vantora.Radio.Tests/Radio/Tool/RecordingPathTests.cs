/*
 * Pins down how RecordingPath turns an output setting and a name sent by a server into a file
 * path: where the file may lie, how long its name may be, which characters it keeps and how a
 * follow-up part is numbered. The tests call the static methods directly and compare the returned
 * strings, without opening a file.
 */
using Vantora.Radio.Tool;
using Xunit;

namespace Vantora.Radio.Tests.Tool;

public sealed class RecordingPathTests
{
    /// <summary>
    /// Has no trailing separator, which is why the output paths in the tests start with "/".
    /// </summary>
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "recordings");

    [Theory]
    // output path below the root, name from the server, expected path below the root (null: refused)
    [InlineData("/", "Song.wav", "Song.wav")]
    [InlineData("/Radio - ", "Song.wav", "Radio - Song.wav")] // the part after the last separator is a prefix
    [InlineData("/", "Rock/Pop\\Song.wav", "Rock/Pop/Song.wav")]
    [InlineData("/", "../../x/./Song.wav", "x/Song.wav")]
    [InlineData("/..", "/Song.wav", "Song.wav")] // a trailing ".." of the setting is a prefix segment, dropped as well
    [InlineData("/", "a//b/../../../Song.wav", "a/b/Song.wav")]
    [InlineData("/", "../..", null)]
    public void ServerNamesStayInsideTheOutputFolder(string outputPath, string name, string? expected)
    {
        // Plain concatenation keeps "/Radio - " as a name prefix; Path.Combine would treat it as a
        // path of its own.
        var path = RecordingPath.Resolve(Root + outputPath, name);

        Assert.Equal(expected == null ? null : Path.GetFullPath(Path.Combine(Root, expected)), path);
    }

    [Fact]
    public void AnEmptyOutputPathIsTheWorkingDirectory() =>
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "Song.wav"), RecordingPath.Resolve("", "Song.wav"));

    [Fact]
    public void A_name_longer_than_a_file_name_can_be_is_shortened_and_keeps_songs_apart()
    {
        // The two titles differ only after 300 equal characters, beyond what a shortened name
        // keeps, so cutting alone would give both songs the same file.
        var title = new string('x', 300);
        var first = RecordingPath.Resolve(Root + "/", "Radio - Artist - " + title + " one.wav")!;
        var second = RecordingPath.Resolve(Root + "/", "Radio - Artist - " + title + " two.wav")!;

        foreach (var path in new[] { first, second })
        {
            var name = Path.GetFileName(path);
            Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(name), 1, RecordingPath.MAX_NAME_BYTES);
            Assert.StartsWith("Radio - Artist - xxx", name, StringComparison.Ordinal);
            Assert.EndsWith(".wav", name, StringComparison.Ordinal);
        }

        Assert.NotEqual(first, second);
        // The same input must give the same path again, so whatever tells the songs apart has to
        // derive from the name.
        Assert.Equal(first, RecordingPath.Resolve(Root + "/", "Radio - Artist - " + title + " one.wav"));
    }

    [Fact]
    public void Multi_byte_names_are_cut_between_characters()
    {
        // The three characters take 2 + 3 + 4 = 9 bytes in UTF-8, so 80 repeats make 720 bytes and
        // the cut has to fall somewhere among them.
        var name = Path.GetFileName(RecordingPath.Resolve(Root + "/", string.Concat(Enumerable.Repeat("ä♫😀", 80)) + ".wav")!);

        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(name), 1, RecordingPath.MAX_NAME_BYTES);
        // No character cut in half: the name survives UTF-8 unchanged.
        Assert.Equal(name, System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(name)));
    }

    [Fact]
    public void Names_never_hold_control_characters()
    {
        var path = RecordingPath.Resolve(Root + "/", "Bad\u001b[2J\u0007 Radio\r\n - Song\0.wav")!;

        Assert.Equal("Bad[2J Radio  - Song.wav", Path.GetFileName(path));
    }

    /// <summary>
    /// The part number is read as a whole number, so 9 is followed by 10, and a path without one
    /// counts as the first part.
    /// </summary>
    [Theory]
    [InlineData("/r/Song.wav", "/r/Song (2).wav")]
    [InlineData("/r/Song (2).wav", "/r/Song (3).wav")]
    [InlineData("/r/Song (9).wav", "/r/Song (10).wav")]
    public void A_full_file_goes_on_in_the_next_part(string path, string next) =>
        Assert.Equal(next, RecordingPath.NextPart(path));
}
