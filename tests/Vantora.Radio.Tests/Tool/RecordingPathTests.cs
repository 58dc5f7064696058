using Vantora.Radio.Tool;
using Xunit;

namespace Vantora.Radio.Tests.Tool;

public sealed class RecordingPathTests
{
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
        var path = RecordingPath.Resolve(Root + outputPath, name);

        Assert.Equal(expected == null ? null : Path.GetFullPath(Path.Combine(Root, expected)), path);
    }

    [Fact]
    public void AnEmptyOutputPathIsTheWorkingDirectory() =>
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "Song.wav"), RecordingPath.Resolve("", "Song.wav"));
}
