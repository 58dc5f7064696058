using Vantora.Engine.Host;
using Xunit;

namespace Vantora.Engine.Host.Tests;

public sealed class BidiLineTests
{
    [Theory]
    [InlineData("Radio One", "Radio One")]
    [InlineData("\u05D0\u05D1\u05D2", "\u05D2\u05D1\u05D0")]
    // A right-to-left run inside left-to-right text turns round in its place; the spaces stay with the paragraph.
    [InlineData("Live: \u05D0\u05D1 \u05D2\u05D3 - FM", "Live: \u05D3\u05D2 \u05D1\u05D0 - FM")]
    // A right-to-left paragraph: the numbers keep their digits' order, the words run from the right.
    [InlineData("\u05D0\u05D1 102 \u05D2", "\u05D2 102 \u05D1\u05D0")]
    [InlineData("\u05D0\u05D1 Rock FM", "Rock FM \u05D1\u05D0")]
    [InlineData("", "")]
    public void RunsAreDrawnInTheirReadingOrder(string logical, string visual)
    {
        var drawn = BidiLine.Visual(logical, (_, _) => null);

        Assert.Equal(visual, string.Concat(drawn.Select(char.ConvertFromUtf32)));
    }

    [Fact]
    public void AShapedRightToLeftRunIsPlacedAsTheShaperGaveItInLogicalOrder()
    {
        // The shaper hands back the run's glyphs in logical order; the line turns them round once.
        var drawn = BidiLine.Visual("ab \u05D0\u05D1", (text, run) => run.rightToLeft ? [0xFB2E, 0xFB31] : null);

        Assert.Equal([(int)'a', 'b', ' ', 0xFB31, 0xFB2E], drawn);
    }
}
