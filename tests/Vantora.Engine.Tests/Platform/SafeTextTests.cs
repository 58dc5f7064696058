/*
 * Pins down how the two SafeText cleaners treat control characters, each row pairing raw text with
 * the exact result.
 */
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Engine.Tests.Text;

public sealed class SafeTextTests
{
    /// <summary>
    /// Only the escape character itself goes, so "[2J" stays as plain text. CR LF counts as one
    /// break and gives one space, and null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Artist - Title", "Artist - Title")]
    [InlineData("\u001b[2J\u001b[31mRed", "[2J[31mRed")]
    [InlineData("one\r\ntwo\nthree\rfour", "one two three four")]
    [InlineData("bell\u0007 nul\0 del\u007f c1\u009b end", "bell nul del c1 end")]
    [InlineData("tab\there\u2028line\u0085next", "tab here line next")]
    [InlineData("Motörhead – “Ace” ♫", "Motörhead – “Ace” ♫")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Clean_drops_control_characters_and_turns_line_breaks_into_spaces(string? raw, string expected)
    {
        Assert.Equal(expected, SafeText.Clean(raw));
    }

    [Fact]
    public void Clean_returns_safe_text_itself()
    {
        // Assert.Same compares references, so unchanged text must come back as the same instance.
        var text = "Nothing to change here";

        Assert.Same(text, SafeText.Clean(text));
    }

    /// <summary>
    /// A lone CR becomes a space, while CR LF shrinks to LF.
    /// </summary>
    [Theory]
    [InlineData("Station\nCould not connect\u001b[K", "Station\nCould not connect[K")]
    [InlineData("windows\r\nbreak", "windows\nbreak")]
    [InlineData("forged\rOnPlaybackEnd", "forged OnPlaybackEnd")]
    public void CleanKeepingLines_keeps_line_feeds_and_nothing_else(string raw, string expected)
    {
        Assert.Equal(expected, SafeText.CleanKeepingLines(raw));
    }
}
