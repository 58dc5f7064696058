/*
 * Checks text measuring, shaping and drawing against real fonts in a real window. The tests reset
 * the runtime, open a small window and then take FontMetrics.current, which must by then be the
 * window's FontLibrary; widths and glyph lookups go through that object. Two tests go on to build
 * a canvas and run frames, one of them comparing a screenshot with a stored picture through
 * Pixels. The window is disposed when its test ends, so the library is used only inside that
 * scope.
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
        // The width of '?' is kept so that the Han letter measured below can be shown not to come
        // out as a question mark.
        var question = fonts.MeasureWidth("?", UITheme.FontSize, FontStyle.Normal);

        foreach (var title in new[] { "Радио Рекорд", "Ελληνικά", "中文歌曲", "日本語のうた", "한국어 노래", "עברית", "العربية" })
        {
            foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
            {
                var width = fonts.MeasureWidth(title, UITheme.FontSize, style);
                Assert.True(width > 0f, title);
                // Runes rather than chars are walked, so a letter stored as a surrogate pair would
                // be looked up as one code point. The space is let through without a glyph of its
                // own.
                foreach (var rune in title.EnumerateRunes())
                {
                    Assert.True(rune.Value == ' ' || fonts.HasOwnGlyph(rune.Value, style, UITheme.FontSize), "'" + rune + "' of '" + title + "' in " + style);
                }
            }
        }

        // CJK letters come out about as wide as the UI font's em, not shrunk by the fallback's taller metrics.
        var han = fonts.MeasureWidth("中", UITheme.FontSize, FontStyle.Normal);
        Assert.InRange(han, UITheme.FontSize * 0.8f, UITheme.FontSize * 1.3f);
        Assert.NotEqual(question, han);

        // Drawing a frame of such text neither fails nor loses the glyphs loaded for it.
        Runtime.Reset();
        var canvas = DefaultControls.CreateCanvas();
        DefaultControls.CreateText(canvas.transform, "Радио · 中文 · 한국어 · ไทย · हिन्दी", fontSize: 24).rectTransform.sizeDelta = new System.Numerics.Vector2(300f, 40f);
        Assert.True(window!.RunFrame());
        // This Thai letter is in none of the titles measured above; it first appears in the text
        // of the frame just drawn.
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
        // One measure here and one draw below warm up the library, so that loading glyphs falls
        // before the first reading of the allocation counter.
        fonts.MeasureWidth(title, UITheme.FontSize, FontStyle.Normal);

        Raylib_cs.Raylib.BeginDrawing();
        fonts.Draw(title, System.Numerics.Vector2.Zero, UITheme.FontSize, FontStyle.Normal, Raylib_cs.Color.White);
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        // 200 rounds make even an allocation that happens now and then show up.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            fonts.MeasureWidth(title, UITheme.FontSize, FontStyle.Normal);
            fonts.Draw(title, System.Numerics.Vector2.Zero, UITheme.FontSize, FontStyle.Normal, Raylib_cs.Color.White);
        }

        // The difference is taken before EndDrawing and the assertion, whose own allocations would
        // otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Raylib_cs.Raylib.EndDrawing();
        Assert.Equal(0, allocated);
    }

    [WindowFact]
    public void ArabicIsJoinedAndRightToLeftIndicClustersAreReorderedAndEmojiDrawn()
    {
        Runtime.Reset();
        using var window = DesktopWindow.Open(new HostOptions { width = 320, height = 200 }, out var problem);
        Assert.True(window != null, problem);
        var fonts = Assert.IsType<FontLibrary>(FontMetrics.current);

        // "Bait": three letters that join; shaped, each takes its joining form (U+FE70 up), the first drawn at the right.
        var arabic = TextShaping.Shape("\u0628\u064A\u062A");
        Assert.All(arabic, c => Assert.InRange(c, '\uFE70', '\uFEFF'));
        // The shaped text is in drawing order, left to right, so the first letter written, here in
        // its initial form U+FE91, is the last char of the string.
        Assert.Equal("\uFE91", arabic[^1].ToString());
        Assert.All(arabic, c => Assert.True(fonts.HasOwnGlyph(c, FontStyle.Normal, UITheme.FontSize), "U+" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

        // Hindi "hi": the vowel sign I is written after its consonant and drawn before it.
        Assert.Equal("\u093F\u0939", TextShaping.Shape("\u0939\u093F"));

        // Latin needs nothing: the same string comes back.
        const string latin = "Radio One";
        Assert.Same(latin, TextShaping.Shape(latin));

        // WindowFact does not look for this font, so the emoji is checked only where the file
        // exists; elsewhere the test ends with the shaping checks.
        if (File.Exists("/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf"))
        {
            Assert.True(fonts.HasOwnGlyph(0x1F3B5, FontStyle.Normal, UITheme.FontSize), "the musical note emoji");
            Assert.True(fonts.MeasureWidth("\U0001F3B5", UITheme.FontSize, FontStyle.Normal) > UITheme.FontSize / 2f);
        }
    }

    [WindowFact]
    public void ACharacterNoFontHasIsDrawnAsABoxWithOneWarningNamingTheFontPackages()
    {
        Runtime.Reset();
        // The sink is in place before the window opens, so warnings from opening it are caught as
        // well.
        using var log = new Platform.MemoryLogSink();
        using var window = DesktopWindow.Open(new HostOptions { width = 320, height = 200 }, out var problem);
        Assert.True(window != null, problem);
        var fonts = Assert.IsType<FontLibrary>(FontMetrics.current);

        // Two characters of the private-use planes: no face has them.
        Assert.True(fonts.MeasureWidth("\U000FFFFD\U0010FFFD", UITheme.FontSize, FontStyle.Normal) > 0f);

        // Only warnings with this opening count, so an unrelated one does not fail the test. Two
        // missing characters must share a single warning.
        var warnings = log.Texts(Platform.LogLevel.Warning).Where(t => t.StartsWith("No installed font draws", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains(FontLibrary.MissingFontPackages, warnings[0], StringComparison.Ordinal);
    }

    [WindowFact]
    public void AnArabicAndAnEmojiTitleAreDrawnLikeTheirReference()
    {
        Runtime.Reset();
        using var window = DesktopWindow.Open(new HostOptions { width = 360, height = 120 }, out var problem);
        Assert.True(window != null, problem);
        new GameObject("Camera").AddComponent<Camera>().backgroundColor = UITheme.Window;
        var canvas = DefaultControls.CreateCanvas();
        var label = DefaultControls.CreateText(canvas.transform, "\u0645\u0631\u062D\u0628\u0627 Radio \U0001F3B5", fontSize: 40, alignment: TextAnchor.MiddleCenter);
        DefaultControls.Place(label, 0f, 0f, 360f, 120f);
        var file = Path.Combine(Path.GetTempPath(), "tunewell-shaped-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            window!.RunFrame();
            // The call only asks for a screenshot. The frame before it puts the scene on screen,
            // and the two after it give the request time to be carried out before the file is
            // read.
            ScreenCapture.CaptureScreenshot(file);
            window.RunFrame();
            window.RunFrame();

            var reference = Path.Combine(AppContext.BaseDirectory, "Reference", "arabic-emoji.png");
            var changed = Pixels.ChangedShare(file, reference);
            // ChangedShare gives 1 for pictures of different sizes, so a wrong size fails here
            // too. At 360 x 120, fewer than 432 of the 43,200 pixels may differ.
            Assert.True(changed < 0.01, (changed * 100).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " % of the pixels differ from " + reference + "; this run: " + file);
            // Deleted only after the assertion has passed: on a failure the picture stays for
            // inspection under the path named in the message.
            File.Delete(file);
        }
        finally
        {
            Runtime.Reset();
        }
    }
}
