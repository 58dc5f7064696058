using System.Numerics;
using Raylib_cs;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Color = Raylib_cs.Color;
using FontStyle = Vantora.Engine.UI.FontStyle;

namespace Vantora.Engine.Host;

/// <summary>
/// The UI's font: a TrueType sans-serif found on the system (in four styles where the family has
/// them), rasterised at each pixel size the UI asks for, or the window library's built-in font
/// when none is found. Also the <see cref="IFontMetrics"/> layout measures with, so layout and
/// drawing agree. Main thread, while the window is open.
/// </summary>
internal sealed class FontLibrary : IFontMetrics, IDisposable
{
    private const int MinSize = 6;
    private const int MaxSize = 160;

    // Families in order of preference: regular, bold, italic, bold italic.
    private static readonly string[][] Families =
    [
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Oblique.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-BoldOblique.ttf"],
        ["/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Oblique.ttf", "/usr/share/fonts/TTF/DejaVuSans-BoldOblique.ttf"],
        ["/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Italic.ttf", "/usr/share/fonts/truetype/noto/NotoSans-BoldItalic.ttf"],
        ["/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Italic.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-BoldItalic.ttf"],
        ["/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf", "/usr/share/fonts/truetype/liberation2/LiberationSans-Italic.ttf", "/usr/share/fonts/truetype/liberation2/LiberationSans-BoldItalic.ttf"],
        [@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\segoeuii.ttf", @"C:\Windows\Fonts\segoeuiz.ttf"],
        ["/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Italic.ttf", "/System/Library/Fonts/Supplemental/Arial Bold Italic.ttf"],
        ["/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf", "/Library/Fonts/Arial Italic.ttf", "/Library/Fonts/Arial Bold Italic.ttf"],
    ];

    // Latin-1 plus the punctuation, arrows and symbols the UI uses.
    private static readonly int[] Codepoints =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
        0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x2715, 0x266A, 0x266B,
    ];

    private readonly string?[] files = new string?[4];
    private readonly Dictionary<(FontStyle, int), LoadedFont> loaded = [];
    private int[] codepointBuffer = new int[256];

    public FontLibrary()
    {
        var family = Families.FirstOrDefault(f => File.Exists(f[0]));
        if (family == null)
        {
            Log.Warning("No TrueType font was found; the UI uses the built-in font.");
            return;
        }

        for (var style = 0; style < 4; style++)
        {
            files[style] = File.Exists(family[style]) ? family[style] : family[0];
        }
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        var font = Get(style, fontSize);
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += font.Advance(rune.Value);
            count++;
        }

        return (width * font.Scale(fontSize)) + (font.Spacing(fontSize) * (count - 1));
    }

    /// <summary>Draws text with its top-left corner at <paramref name="position"/> (window pixels).</summary>
    public unsafe void Draw(string text, Vector2 position, float pixelSize, FontStyle style, Color color)
    {
        var count = 0;
        foreach (var rune in text.AsSpan().EnumerateRunes())
        {
            if (count == codepointBuffer.Length)
            {
                Array.Resize(ref codepointBuffer, count * 2);
            }

            codepointBuffer[count++] = rune.Value;
        }

        var font = Get(style, pixelSize);
        fixed (int* codepoints = codepointBuffer)
        {
            Raylib.DrawTextCodepoints(font.font, codepoints, count, position, pixelSize, font.Spacing(pixelSize), color);
        }
    }

    /// <summary>
    /// The atlas of the regular face at the UI's usual size, whose white corner filled rectangles
    /// can be drawn from, so rectangles and most text share one texture and one draw call. False
    /// for the built-in font, which has no such corner.
    /// </summary>
    public bool TryGetShapesAtlas(out Texture2D atlas)
    {
        var font = Get(FontStyle.Normal, UITheme.FontSize);
        atlas = font.font.Texture;
        return font.owned;
    }

    public void Dispose()
    {
        foreach (var font in loaded.Values.Where(f => f.owned))
        {
            Raylib.UnloadFont(font.font);
        }

        loaded.Clear();
    }

    private LoadedFont Get(FontStyle style, float size)
    {
        var pixels = Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);
        if (loaded.TryGetValue((style, pixels), out var font))
        {
            return font;
        }

        font = Load(style, pixels);
        loaded[(style, pixels)] = font;
        return font;
    }

    private LoadedFont Load(FontStyle style, int pixels)
    {
        var file = files[(int)style];
        if (file != null)
        {
            var font = Raylib.LoadFontEx(file, pixels, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new LoadedFont(font, owned: true, builtIn: false);
            }

            Log.Warning("The font '" + file + "' could not be loaded; the UI uses the built-in font.");
            Array.Clear(files);
        }

        return new LoadedFont(Raylib.GetFontDefault(), owned: false, builtIn: true);
    }

    /// <summary>A font at one pixel size, with its advances looked up once per character.</summary>
    private sealed class LoadedFont(Font font, bool owned, bool builtIn)
    {
        private readonly Dictionary<int, float> advances = [];

        public Font font { get; } = font;

        public bool owned { get; } = owned;

        public float Scale(float size) => size / font.BaseSize;

        // The built-in bitmap font needs air between its letters; TrueType advances already have it.
        public float Spacing(float size) => builtIn ? size / 10f : 0f;

        public unsafe float Advance(int codepoint)
        {
            if (!advances.TryGetValue(codepoint, out var advance))
            {
                var index = Raylib.GetGlyphIndex(font, codepoint);
                var glyph = font.Glyphs[index];
                advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
                advances[codepoint] = advance;
            }

            return advance;
        }
    }
}
