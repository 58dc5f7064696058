namespace Vantora.Engine.Host;

/// <summary>
/// The faces that draw what the UI's own font lacks (Cyrillic, Greek, CJK, Arabic, Hebrew, Indic
/// scripts, symbols…): the system's Noto and DejaVu faces and the usual ones of Windows and macOS,
/// in order of preference, and for each character the first of them that has it. Files are only
/// opened when a character asks for them. Main thread.
/// </summary>
internal sealed class FontFallbacks
{
    // Preferred first: general faces with many scripts, then CJK, then the rest of a folder.
    private static readonly string[] PreferredFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansSymbols-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansSymbols2-Regular.ttf",

        // Monochrome emoji faces (the window library cannot draw the colour ones).
        "/usr/share/fonts/truetype/noto/NotoEmoji-Regular.ttf",
        "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
        "/usr/share/fonts/TTF/Symbola.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\malgun.ttf",
        @"C:\Windows\Fonts\seguisym.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/AppleSDGothicNeo.ttc",
    ];

    // Folders whose regular sans faces are tried after the preferred files, in name order.
    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/noto",
        "/usr/share/fonts/google-noto",
    ];

    private readonly List<FontFile> faces = [];
    private readonly Dictionary<int, int> faceOfCodepoint = [];

    /// <summary>Builds the list, leaving out <paramref name="primaryFile"/> (the UI's own face).</summary>
    public FontFallbacks(string? primaryFile)
        : this(PreferredFiles.Concat(Folders.SelectMany(RegularSansFaces)), primaryFile)
    {
    }

    /// <summary>Uses these files in this order (tests give their own).</summary>
    public FontFallbacks(IEnumerable<string> files, string? primaryFile)
    {
        foreach (var file in files.Distinct(StringComparer.Ordinal))
        {
            if (file != primaryFile && File.Exists(file))
            {
                faces.Add(new FontFile(file));
            }
        }
    }

    public IReadOnlyList<FontFile> Faces => faces;

    /// <summary>The index in <see cref="Faces"/> of the first face that has the character, or −1 when none has it.</summary>
    public int FaceFor(int codepoint)
    {
        if (faceOfCodepoint.TryGetValue(codepoint, out var index))
        {
            return index;
        }

        // A plain loop: a lambda here would capture the parameter and allocate on every call,
        // and this is asked for every character drawn.
        index = -1;
        for (var i = 0; i < faces.Count && index < 0; i++)
        {
            if (faces[i].HasGlyph(codepoint))
            {
                index = i;
            }
        }

        faceOfCodepoint[codepoint] = index;
        return index;
    }

    private static IEnumerable<string> RegularSansFaces(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder, "NotoSans*-Regular.tt?")
            .Where(f => !Path.GetFileName(f).Contains("Mono", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }
}
