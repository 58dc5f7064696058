using Vantora.Engine.Host;
using Xunit;

namespace Vantora.Engine.Host.Tests;

/// <summary>The system fonts these tests read (fonts-dejavu-core, fonts-noto-core, fonts-noto-cjk on Debian).</summary>
internal static class SystemFonts
{
    public const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string NotoArabic = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf";
    public const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    public static readonly string[] All = [DejaVu, NotoArabic, NotoCjk];
}

/// <summary>A test that reads the system fonts: skipped, saying what to install, where they are missing.</summary>
public sealed class FontsFactAttribute : FactAttribute
{
    public FontsFactAttribute()
    {
        var missing = SystemFonts.All.Where(f => !File.Exists(f)).ToArray();
        if (missing.Length > 0)
        {
            Skip = "Font files missing (install fonts-dejavu-core fonts-noto-core fonts-noto-cjk): " + string.Join(", ", missing);
        }
    }
}

/// <summary>A test that opens a window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.IsDisplayAvailable(out var reason))
        {
            Skip = reason;
        }
        else if (SystemFonts.All.Any(f => !File.Exists(f)))
        {
            Skip = "Font files missing (install fonts-dejavu-core fonts-noto-core fonts-noto-cjk).";
        }
    }
}
