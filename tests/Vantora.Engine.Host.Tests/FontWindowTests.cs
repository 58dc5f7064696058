/*
 * Checks the FontLibrary that is in place as FontMetrics.current once a DesktopWindow is open. The
 * first test looks at coverage and size: letters of many scripts must have glyphs of their own,
 * and a Chinese one must be about as wide as the font size. The second loads a mixed title's
 * glyphs and then requires that measuring and drawing it again allocate no managed memory. Both
 * reset the Runtime before opening the window, and fetch the fonts after it.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Host;
using Vantora.Engine.UI;
using Xunit;

namespace Vantora.Engine.Host.Tests;

/// <summary>The window's font with the system's fallback faces (under Xvfb in CI).</summary>
public sealed class FontWindowTests
{
    [WindowFact]
    public void TitlesInAnyScriptAreDrawnWithGlyphsOfTheirOwnAtTheUISize()
    {
        Runtime.Reset();
        using var window = DesktopWindow.Open(new HostOptions { width = 320, height = 200 }, out var problem);
        Assert.True(window != null, problem);
        var fonts = Assert.IsType<FontLibrary>(FontMetrics.current);
        // A letter replaced by a question mark for want of a glyph would measure exactly this
        // wide, so the width is kept for the comparison further down.
        var question = fonts.MeasureWidth("?", UITheme.FontSize, FontStyle.Normal);

        foreach (var title in new[] { "Радио Рекорд", "Ελληνικά", "中文歌曲", "日本語のうた", "한국어 노래", "עברית", "العربية" })
        {
            foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
            {
                // Measuring comes first, so that glyphs loaded on demand are there when
                // HasOwnGlyph asks for them.
                var width = fonts.MeasureWidth(title, UITheme.FontSize, style);
                Assert.True(width > 0f, title);
                foreach (var rune in title.EnumerateRunes())
                {
                    // Runes are whole code points, so a character outside the basic plane would be
                    // looked up as one. Spaces are let through without a glyph.
                    Assert.True(rune.Value == ' ' || fonts.HasOwnGlyph(rune.Value, style, UITheme.FontSize), "'" + rune + "' of '" + title + "' in " + style);
                }
            }
        }

        // CJK letters come out about as wide as the UI font's em, not shrunk by the fallback's taller metrics.
        var han = fonts.MeasureWidth("中", UITheme.FontSize, FontStyle.Normal);
        // At a font size of 20 this would allow widths from 16 to 26.
        Assert.InRange(han, UITheme.FontSize * 0.8f, UITheme.FontSize * 1.3f);
        Assert.NotEqual(question, han);

        // Drawing a frame of such text neither fails nor loses the glyphs loaded for it.
        Runtime.Reset();
        // The reset clears the engine's objects, while the window and the fonts fetched above stay
        // in use for this frame.
        var canvas = DefaultControls.CreateCanvas();
        DefaultControls.CreateText(canvas.transform, "Радио · 中文 · 한국어 · ไทย · हिन्दी", fontSize: 24).rectTransform.sizeDelta = new System.Numerics.Vector2(300f, 40f);
        Assert.True(window!.RunFrame());
        // No title above contains Thai, so this glyph must have come in with the text of this
        // frame, at that text's size of 24.
        Assert.True(fonts.HasOwnGlyph('ไ', FontStyle.Normal, 24));
    }

    [WindowFact]
    public void MeasuringAndDrawingMixedScriptsAllocateNothingOnceTheirGlyphsAreLoaded()
    {
        Runtime.Reset();
        using var window = DesktopWindow.Open(new HostOptions { width = 320, height = 200 }, out var problem);
        Assert.True(window != null, problem);
        var fonts = Assert.IsType<FontLibrary>(FontMetrics.current);
        const string title = "日本語のうた · Радио · ไทย";
        // This call and the first Draw are the warm-up: glyph loading and other one-time costs
        // fall before the count starts.
        fonts.MeasureWidth(title, UITheme.FontSize, FontStyle.Normal);

        // Raylib draws between BeginDrawing and EndDrawing, so the whole measured loop sits inside
        // one frame.
        Raylib_cs.Raylib.BeginDrawing();
        fonts.Draw(title, System.Numerics.Vector2.Zero, UITheme.FontSize, FontStyle.Normal, Raylib_cs.Color.White);
        // The counter covers this thread alone, so work on other threads cannot disturb it. Even
        // one small object per round would show up 200 times.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            fonts.MeasureWidth(title, UITheme.FontSize, FontStyle.Normal);
            fonts.Draw(title, System.Numerics.Vector2.Zero, UITheme.FontSize, FontStyle.Normal, Raylib_cs.Color.White);
        }

        // The difference is taken before EndDrawing and the assertion, so what those allocate is
        // not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Raylib_cs.Raylib.EndDrawing();
        Assert.Equal(0, allocated);
    }
}
