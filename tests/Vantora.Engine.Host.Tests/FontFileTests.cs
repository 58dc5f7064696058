/*
 * Checks FontFile, which answers which characters a face has and loads its data, and
 * FontFallbacks, which picks a face for a character. Tests marked FontsFact read installed system
 * fonts and are skipped where those are missing; the test for a file that is no font writes its
 * own. Expected results rest on which scripts those fonts cover.
 */
using System.Buffers.Binary;
using Vantora.Engine.Host;
using Xunit;

namespace Vantora.Engine.Host.Tests;

public sealed class FontFileTests
{
    [FontsFact]
    public void TheCharacterMapSaysWhichScriptsAFaceHas()
    {
        var dejaVu = new FontFile(SystemFonts.DejaVu);
        var cjk = new FontFile(SystemFonts.NotoCjk);
        var arabic = new FontFile(SystemFonts.NotoArabic);

        // Assert.All walks the string char by char, which works because each of these letters is
        // one UTF-16 unit. U+20B9F would take two, so it is passed as a number below.
        Assert.All("AzЖжΩω€", c => Assert.True(dejaVu.HasGlyph(c), c + " in DejaVu"));
        Assert.False(dejaVu.HasGlyph('中'));
        Assert.All("中文日本語한국어あア", c => Assert.True(cjk.HasGlyph(c), c + " in Noto CJK"));
        Assert.True(cjk.HasGlyph(0x20B9F), "a character beyond the basic plane");
        Assert.True(arabic.HasGlyph('ع'));
        Assert.False(arabic.HasGlyph('中'));
        // The file's name ends in .ttc, so this type cannot come from the name.
        Assert.Equal(".otf", cjk.fileType);
        Assert.Equal(".ttf", dejaVu.fileType);
    }

    [FontsFact]
    public void AFaceOfACollectionComesOutAsASingleFontWithTheSameCharacters()
    {
        var data = new FontFile(SystemFonts.NotoCjk).LoadData()!;
        var single = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(single, data);
            Assert.NotEqual(0x74746366u, BinaryPrimitives.ReadUInt32BigEndian(data)); // no longer "ttcf"
            var face = new FontFile(single);
            Assert.True(face.HasGlyph('中') && face.HasGlyph('한'));
            var collection = new FontFile(SystemFonts.NotoCjk);
            // The result is dropped: the call just puts this face through a lookup, as the other
            // one has been, before their metrics are compared.
            collection.HasGlyph(0x4E2D);
            Assert.Equal(collection.verticalMetrics, face.verticalMetrics);
        }
        finally
        {
            File.Delete(single);
        }
    }

    [Fact]
    public void AFileThatIsNoFontHasNoGlyphsAndNoData()
    {
        var notAFont = Path.GetTempFileName();
        try
        {
            File.WriteAllText(notAFont, "not a font at all");
            var face = new FontFile(notAFont);
            Assert.False(face.HasGlyph('A'));
            // A path that does not exist gives null data, not an exception.
            Assert.Null(new FontFile(notAFont + ".missing").LoadData());
        }
        finally
        {
            File.Delete(notAFont);
        }
    }

    [FontsFact]
    public void FallbacksPickTheFirstFaceWithTheCharacterAndRememberNone()
    {
        var fallbacks = new FontFallbacks([SystemFonts.DejaVu, SystemFonts.NotoArabic, SystemFonts.NotoCjk], primaryFile: SystemFonts.DejaVu);

        // The primary file is left out of the fallbacks, so three paths give two faces and the
        // indexes below count from the Arabic one: 0 is Arabic, 1 is CJK.
        Assert.Equal(2, fallbacks.Faces.Count);
        Assert.Equal(0, fallbacks.FaceFor('ع'));
        Assert.Equal(1, fallbacks.FaceFor('中'));
        // U+E000 lies in the private use area. No fallback face has it, and -1 says so.
        Assert.Equal(-1, fallbacks.FaceFor(0xE000));
    }
}
