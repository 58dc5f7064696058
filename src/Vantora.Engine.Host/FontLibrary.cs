using System.Numerics;
using Raylib_cs;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using FontStyle = Vantora.Engine.UI.FontStyle;

namespace Vantora.Engine.Host;

/// <summary>
/// The UI's font: a TrueType sans-serif found on the system (in four styles where the family has
/// them), rasterised at each pixel size the UI asks for, or the window library's built-in font
/// when none is found. Characters the font lacks (Cyrillic, Greek, CJK and other scripts a station
/// may send) are drawn from the first fallback face that has them (<see cref="FontFallbacks"/>);
/// glyphs are added to a face's atlas when text first needs them. Also the
/// <see cref="IFontMetrics"/> layout measures with, so layout and drawing agree. Main thread,
/// while the window is open.
/// </summary>
internal sealed class FontLibrary : IFontMetrics, IDisposable
{
    private const int MinSize = 6;
    private const int MaxSize = 160;

    // Faces 0 to 3 are the UI font's styles; fallback face i is FallbackFace + i.
    private const int FallbackFace = 4;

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

    // What the UI font's atlas starts with: Latin-1 plus the punctuation, arrows and symbols the UI uses.
    private static readonly int[] FirstCodepoints =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
        0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x2715, 0x266A, 0x266B,
    ];

    private readonly FontFile?[] styles = new FontFile?[4];
    private readonly FontFallbacks fallbacks;
    private readonly Dictionary<(int face, int pixels), LoadedFont> loaded = [];
    private readonly Dictionary<FontFile, byte[]?> fileData = [];
    private readonly List<int> newCodepoints = [];
    private readonly List<(int face, LoadedFont font, int codepoint)> missing = [];
    private int[] codepointBuffer = new int[256];
    private bool warnedMissing;

    // U+25A1 WHITE SQUARE: what a character no face has is drawn as.
    private const int MissingBox = 0x25A1;

    /// <summary>The packages that give a Debian or Ubuntu machine a face for every script, emoji included.</summary>
    public const string MissingFontPackages = "fonts-noto-core fonts-noto-cjk fonts-symbola (Debian, Ubuntu)";

    public FontLibrary()
    {
        var family = Families.FirstOrDefault(f => File.Exists(f[0]));
        if (family == null)
        {
            Log.Warning("No TrueType font was found; the UI uses the built-in font.");
        }
        else
        {
            for (var style = 0; style < 4; style++)
            {
                styles[style] = new FontFile(File.Exists(family[style]) ? family[style] : family[0]);
            }
        }

        fallbacks = new FontFallbacks(family?[0]);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        // Layout measures text before it is drawn: characters new to their face are gathered
        // here and go into the atlases in one rebuild per face.
        var width = Measure(text, fontSize, style);
        if (missing.Count > 0)
        {
            LoadMissing();
            width = Measure(text, fontSize, style);
        }

        return width;
    }

    /// <summary>
    /// Draws text with its top-left corner at <paramref name="position"/> (window pixels): each run
    /// of characters that one face draws in one call, runs of fallback faces moved to share the
    /// UI font's baseline.
    /// </summary>
    public unsafe void Draw(string text, Vector2 position, float pixelSize, FontStyle style, Color color)
    {
        var primary = Get((int)style, pixelSize);
        var spacing = Spacing(style, pixelSize);
        var x = position.X;
        var runFont = primary;
        var runStart = x;
        var count = 0;
        foreach (var rune in text.AsSpan().EnumerateRunes())
        {
            var value = Shown(rune.Value, style);
            var font = FontFor(value, style, pixelSize);
            if (font != runFont && count > 0)
            {
                DrawRun(runFont, primary, count, new Vector2(runStart, position.Y), pixelSize, spacing, color);
                runStart = x;
                count = 0;
            }

            runFont = font;
            if (count == codepointBuffer.Length)
            {
                Array.Resize(ref codepointBuffer, count * 2);
            }

            codepointBuffer[count++] = value;
            x += (font.Advance(value) * font.Scale(pixelSize)) + spacing;
        }

        if (count > 0)
        {
            DrawRun(runFont, primary, count, new Vector2(runStart, position.Y), pixelSize, spacing, color);
        }
    }

    /// <summary>The font file that draws a character in the regular style (the UI font or a fallback), null with the built-in font.</summary>
    public FontFile? FileFor(int codepoint) => FileOf(FaceOf(codepoint, FontStyle.Normal));

    /// <summary>Whether a character is drawn with a glyph of its own (not a stand-in) at this style; for tests and diagnostics.</summary>
    public bool HasOwnGlyph(int codepoint, FontStyle style, float pixelSize)
    {
        var font = FontFor(codepoint, style, pixelSize);
        return font.Contains(codepoint) && font.file != null && font.file.HasGlyph(codepoint);
    }

    /// <summary>
    /// Points the window library's shapes at the white corner of the regular face's atlas at the
    /// UI's usual size, so filled rectangles and most text share one texture and one draw call.
    /// The built-in font has no such corner; then shapes keep the library's own texture.
    /// </summary>
    public void ApplyShapesAtlas()
    {
        var font = Get((int)FontStyle.Normal, UITheme.FontSize);
        if (font.owned)
        {
            var atlas = font.font.Texture;
            Raylib.SetShapesTexture(atlas, new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1));
        }
    }

    public void Dispose()
    {
        foreach (var font in loaded.Values)
        {
            font.Dispose();
        }

        loaded.Clear();
        fileData.Clear();
    }

    private unsafe void DrawRun(LoadedFont font, LoadedFont primary, int count, Vector2 position, float pixelSize, float spacing, Color color)
    {
        // Faces place glyphs below their own ascender; a fallback's run moves to the UI font's baseline.
        var size = pixelSize * font.sizeFactor;
        var shift = (primary.ascentFraction * pixelSize) - (font.ascentFraction * size);
        fixed (int* codepoints = codepointBuffer)
        {
            Raylib.DrawTextCodepoints(font.font, codepoints, count, new Vector2(position.X, MathF.Round(position.Y + shift)), size, spacing, color);
        }
    }

    private float Spacing(FontStyle style, float size) => styles[(int)style] == null ? size / 10f : 0f;

    private float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var value = Shown(rune.Value, style);
            var face = FaceOf(value, style);
            var font = Get(face, fontSize);
            if (!font.Contains(value))
            {
                missing.Add((face, font, value));
            }

            width += font.Advance(value) * font.Scale(fontSize);
            count++;
        }

        return width + (Spacing(style, fontSize) * (count - 1));
    }

    /// <summary>
    /// The character drawn for <paramref name="codepoint"/>: itself, or a white square where no face
    /// has it, so the gap is seen (the faces' own stand-in is blank in some and has no width).
    /// </summary>
    private int Shown(int codepoint, FontStyle style)
    {
        if (codepoint < 32 || IsInvisible(codepoint) || styles[(int)style] is not { } own || own.HasGlyph(codepoint) || FaceOf(codepoint, style) != (int)style)
        {
            return codepoint;
        }

        return own.HasGlyph(MissingBox) ? MissingBox : codepoint;
    }

    // Joiners, marks of direction and variation selectors draw nothing, so no face needs them.
    private static bool IsInvisible(int codepoint) => codepoint is (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F) or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF;

    /// <summary>Which face draws a character: the style's own when it has the glyph, else the first fallback that has it.</summary>
    private int FaceOf(int codepoint, FontStyle style)
    {
        var own = styles[(int)style];
        if (own == null || codepoint < 32 || own.HasGlyph(codepoint))
        {
            return (int)style;
        }

        // A character no face has stays with the UI font: it draws as the font's empty box, which
        // says "unknown character" without pretending to be a "?".
        var fallback = fallbacks.FaceFor(codepoint);
        if (fallback < 0 && !warnedMissing && !char.IsWhiteSpace((char)Math.Min(codepoint, 0xFFFF)) && !IsInvisible(codepoint))
        {
            warnedMissing = true;
            Log.Warning("No installed font draws U+" + codepoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture) +
                        " (shown as a box): install " + MissingFontPackages + " to draw every script.");
        }

        return fallback < 0 ? (int)style : FallbackFace + fallback;
    }

    /// <summary>The loaded face that draws a character at this size, with the character's glyph in its atlas.</summary>
    private LoadedFont FontFor(int codepoint, FontStyle style, float size)
    {
        var face = FaceOf(codepoint, style);
        var font = Get(face, size);
        if (!font.Contains(codepoint))
        {
            missing.Add((face, font, codepoint));
            LoadMissing();
        }

        return font;
    }

    /// <summary>Adds the gathered characters to their faces' atlases, one rebuild per face.</summary>
    private void LoadMissing()
    {
        while (missing.Count > 0)
        {
            var (face, font, _) = missing[0];
            newCodepoints.Clear();
            foreach (var entry in missing)
            {
                if (entry.font == font)
                {
                    newCodepoints.Add(entry.codepoint);
                }
            }

            missing.RemoveAll(m => m.font == font);
            Reload(face, font);
        }
    }

    private LoadedFont Get(int face, float size)
    {
        var pixels = Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);
        if (loaded.TryGetValue((face, pixels), out var font))
        {
            return font;
        }

        // A fallback is drawn larger or smaller so that its letters match the UI font's em.
        var file = FileOf(face);
        var sizeFactor = face < FallbackFace || file == null || styles[0] == null ? 1f : styles[0]!.emFraction / file.emFraction;
        font = new LoadedFont(file, Math.Clamp((int)MathF.Round(pixels * sizeFactor), MinSize, MaxSize), sizeFactor);
        newCodepoints.Clear();
        if (face < FallbackFace)
        {
            newCodepoints.AddRange(FirstCodepoints);
        }
        else
        {
            newCodepoints.Add(' '); // a fallback starts with next to nothing; text adds what it needs
        }

        loaded[(face, pixels)] = font; // before loading: a reload of the shapes face asks for it
        Reload(face, font);
        return font;
    }

    private FontFile? FileOf(int face) => face < FallbackFace ? styles[face] : fallbacks.Faces[face - FallbackFace];

    /// <summary>Builds the face's atlas again with what it had plus <see cref="newCodepoints"/>.</summary>
    private void Reload(int face, LoadedFont font)
    {
        var file = font.file;
        if (file == null)
        {
            font.UseBuiltIn();
            return;
        }

        if (!fileData.TryGetValue(file, out var data))
        {
            data = file.LoadData();
            fileData[file] = data;
        }

        if (data != null && font.Load(data, newCodepoints))
        {
            if (face == (int)FontStyle.Normal && font.pixels == UITheme.FontSize)
            {
                ApplyShapesAtlas(); // the old atlas is gone
            }
        }
        else
        {
            Log.Warning("The font '" + file + "' could not be loaded; its characters use the built-in font.");
            fileData[file] = null;
            if (face < FallbackFace)
            {
                Array.Clear(styles);
            }

            font.UseBuiltIn();
        }
    }

    /// <summary>One face at one pixel size: its atlas, the characters in it, and advances looked up once per character.</summary>
    private sealed class LoadedFont(FontFile? file, int pixels, float sizeFactor) : IDisposable
    {
        public int pixels { get; } = pixels;

        /// <summary>Drawn size over asked size: 1 for the UI font, the em ratio for a fallback.</summary>
        public float sizeFactor { get; } = sizeFactor;

        private readonly HashSet<int> codepoints = [];
        private readonly Dictionary<int, float> advances = [];

        public FontFile? file { get; private set; } = file;

        public Font font { get; private set; }

        public bool owned { get; private set; }

        /// <summary>The face's ascender as a fraction of the size it is drawn at (how far below the top its baseline lies).</summary>
        public float ascentFraction { get; private set; }

        public bool Contains(int codepoint) => !owned || codepoints.Contains(codepoint);

        public float Scale(float size) => size * sizeFactor / font.BaseSize;

        public bool Load(byte[] data, List<int> added)
        {
            var before = codepoints.Count;
            codepoints.UnionWith(added);
            if (codepoints.Count == before && owned)
            {
                return true;
            }

            var next = Build(data, codepoints.ToArray());
            if (!Raylib.IsFontValid(next) || next.GlyphCount == 0)
            {
                return false;
            }

            Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
            Dispose();
            font = next;
            owned = true;
            advances.Clear();
            var (ascender, descender) = file!.verticalMetrics;
            ascentFraction = ascender - descender > 0 ? (float)ascender / (ascender - descender) : 0.8f;
            return true;
        }

        /// <summary>
        /// Rasterises the glyphs and packs them into an atlas. The library's own loader packs in
        /// rows one size high and writes past its atlas for glyphs taller than that (marks above
        /// and below in Thai, Arabic or Indic faces); skyline packing leaves such a glyph out instead.
        /// </summary>
        private unsafe Font Build(byte[] data, int[] all)
        {
            const int Padding = 4;
            fixed (byte* bytes = data)
            fixed (int* wanted = all)
            {
                var glyphs = Raylib.LoadFontData(bytes, data.Length, pixels, wanted, all.Length, FontType.Default);
                if (glyphs == null)
                {
                    return default;
                }

                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, all.Length, pixels, Padding, 1);
                var texture = Raylib.LoadTextureFromImage(atlas);
                Raylib.UnloadImage(atlas);
                return new Font { BaseSize = pixels, GlyphCount = all.Length, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
            }
        }

        public void UseBuiltIn()
        {
            Dispose();
            file = null;
            font = Raylib.GetFontDefault();
            owned = false;
            advances.Clear();
            ascentFraction = 0.8f;
        }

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

        public void Dispose()
        {
            if (owned)
            {
                // Glyphs of this frame may still wait in the batch: draw them before their texture goes.
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadFont(font);
                owned = false;
            }
        }
    }
}
