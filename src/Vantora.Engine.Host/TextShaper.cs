using HarfBuzzSharp;
using Vantora.Engine.UI;
using Buffer = HarfBuzzSharp.Buffer;

namespace Vantora.Engine.Host;

/// <summary>
/// Shapes text through HarfBuzz so that the window library, which draws one glyph per code point,
/// draws joined Arabic, reordered Indic clusters and right-to-left runs in order. Each run is
/// shaped with the face that draws its first letter; every glyph HarfBuzz picks is drawn through a
/// code point of that face that maps to it (Arabic's joining forms have code points of their own),
/// and a cluster whose glyph has none (a ligature) keeps its characters. Text that needs no
/// shaping is returned as it is. Main thread.
/// </summary>
internal sealed class TextShaper : ITextShaper, IDisposable
{
    private const int CacheLimit = 512;

    // The blocks whose glyphs shaping may pick, scanned once per face to map glyphs back to code points.
    private static readonly (int first, int last)[] MappedBlocks =
    [
        (0x20, 0x7E), (0xA0, 0xFF), (0x0590, 0x08FF), (0x0900, 0x0DFF), (0x0E00, 0x0EFF), (0x200C, 0x206F),
        (0xFB00, 0xFDFF), (0xFE70, 0xFEFF),
    ];

    private readonly Func<int, FontFile?> faceFor;
    private readonly Dictionary<FontFile, Shaper?> shapers = [];
    private readonly Dictionary<string, string> shaped = [];

    public TextShaper(Func<int, FontFile?> faceFor) => this.faceFor = faceFor;

    public string Shape(string text)
    {
        if (!NeedsShaping(text))
        {
            return text;
        }

        if (shaped.TryGetValue(text, out var known))
        {
            return known;
        }

        var points = BidiLine.Visual(text, ShapeRun);
        var result = string.Concat(points.Select(char.ConvertFromUtf32));
        if (shaped.Count >= CacheLimit)
        {
            shaped.Clear();
        }

        shaped[text] = result;
        return result;
    }

    public void Dispose()
    {
        foreach (var shaper in shapers.Values)
        {
            shaper?.Dispose();
        }

        shapers.Clear();
    }

    /// <summary>Right-to-left letters or scripts whose letters change with their neighbours.</summary>
    internal static bool NeedsShaping(string text)
    {
        foreach (var c in text)
        {
            if (c is (>= '\u0590' and <= '\u0DFF') or (>= '\u0E00' and <= '\u0EFF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF'))
            {
                return true;
            }
        }

        return false;
    }

    private List<int>? ShapeRun(string text, BidiLine.Run run)
    {
        var part = text.Substring(run.start, run.length);
        if (!NeedsShaping(part))
        {
            return null;
        }

        var letter = part.FirstOrDefault(char.IsLetter);
        var file = letter == default ? null : faceFor(letter);
        if (file == null)
        {
            return null;
        }

        if (!shapers.TryGetValue(file, out var shaper))
        {
            shaper = Shaper.Open(file);
            shapers[file] = shaper;
        }

        var glyphs = shaper?.Shape(part, run.rightToLeft);
        if (glyphs != null && run.rightToLeft)
        {
            glyphs.Reverse(); // back to logical order; the line turns the run round again
        }

        return glyphs;
    }

    /// <summary>One face's HarfBuzz font and the map from its glyphs back to code points.</summary>
    private sealed class Shaper : IDisposable
    {
        private readonly Blob blob;
        private readonly Face face;
        private readonly Font font;
        private readonly Dictionary<uint, int> codepointOf = [];

        private Shaper(Blob blob, Face face, Font font)
        {
            this.blob = blob;
            this.face = face;
            this.font = font;
            foreach (var (first, last) in MappedBlocks)
            {
                for (var c = first; c <= last; c++)
                {
                    if (font.TryGetNominalGlyph(c, out var glyph) && glyph != 0)
                    {
                        codepointOf.TryAdd(glyph, c);
                    }
                }
            }
        }

        public static Shaper? Open(FontFile file)
        {
            try
            {
                var blob = Blob.FromFile(file.path);
                var face = new Face(blob, file.faceIndex);
                return new Shaper(blob, face, new Font(face));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or InvalidOperationException)
            {
                Platform.Log.Warning("Text in '" + file + "' cannot be shaped (" + ex.Message + "); its letters are drawn one by one.");
                return null;
            }
        }

        /// <summary>The code points that draw <paramref name="text"/>'s glyphs, in the order HarfBuzz puts them (visual for right to left).</summary>
        public List<int> Shape(string text, bool rightToLeft)
        {
            using var buffer = new Buffer();
            buffer.AddUtf16(text);
            buffer.GuessSegmentProperties();
            buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
            font.Shape(buffer);

            var infos = buffer.GetGlyphInfoSpan();
            var points = new List<int>(infos.Length);
            var i = 0;
            while (i < infos.Length)
            {
                // One cluster: the glyphs that came from the same characters.
                var cluster = infos[i].Cluster;
                var j = i;
                while (j < infos.Length && infos[j].Cluster == cluster)
                {
                    j++;
                }

                var mapped = true;
                for (var k = i; k < j; k++)
                {
                    mapped &= codepointOf.ContainsKey(infos[k].Codepoint);
                }

                if (mapped)
                {
                    for (var k = i; k < j; k++)
                    {
                        points.Add(codepointOf[infos[k].Codepoint]);
                    }
                }
                else
                {
                    AddSource(text, (int)cluster, ClusterEnd(infos, cluster, text.Length), points, rightToLeft);
                }

                i = j;
            }

            return points;
        }

        public void Dispose()
        {
            font.Dispose();
            face.Dispose();
            blob.Dispose();
        }

        private static bool IsPreBaseVowelSign(int c) =>
            c is 0x093F or 0x094E or 0x09BF or 0x09C7 or 0x09C8 or 0x0A3F or 0x0ABF or 0x0B47 or 0x0BC6 or 0x0BC7 or 0x0BC8 or 0x0D46 or 0x0D47 or 0x0D48 or 0x0DD9;

        /// <summary>Where the characters of a cluster end: at the next larger cluster value, or the text's end.</summary>
        private static int ClusterEnd(ReadOnlySpan<GlyphInfo> infos, uint cluster, int length)
        {
            var end = (uint)length;
            foreach (var info in infos)
            {
                if (info.Cluster > cluster && info.Cluster < end)
                {
                    end = info.Cluster;
                }
            }

            return (int)end;
        }

        /// <summary>
        /// A cluster's own characters, in the order of the glyphs around it. A vowel sign that is
        /// written after its consonants but stands before them (Devanagari's I, Bengali's E…) goes
        /// first, as the shaper would have put it had its glyph a code point.
        /// </summary>
        private static void AddSource(string text, int start, int end, List<int> points, bool rightToLeft)
        {
            var source = new List<int>();
            foreach (var rune in text.AsSpan(start, end - start).EnumerateRunes())
            {
                source.Add(rune.Value);
            }

            var preBase = source.FindIndex(IsPreBaseVowelSign);
            if (preBase > 0)
            {
                var sign = source[preBase];
                source.RemoveAt(preBase);
                source.Insert(0, sign);
            }

            if (rightToLeft)
            {
                source.Reverse();
            }

            points.AddRange(source);
        }
    }
}
