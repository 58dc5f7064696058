using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>
/// The demo's visual language beyond the toolkit theme: the colours of the playback states, the
/// type sizes and the spacing every scene uses. The state colours are the ones the showcase uses
/// for its frame rate.
/// </summary>
public static class DemoLook
{
    public static readonly Color Playing = new(0x81 / 255f, 0xC7 / 255f, 0x84 / 255f);
    public static readonly Color Waiting = new(0xFF / 255f, 0xB7 / 255f, 0x4D / 255f);
    public static readonly Color Failed = new(0xE5 / 255f, 0x73 / 255f, 0x73 / 255f);
    public static readonly Color Stopped = UITheme.MutedText;

    /// <summary>A cell or image tint while its station plays: the playing colour, faint.</summary>
    public static readonly Color PlayingTint = Playing with { a = 0.35f };

    public const int TitleSize = 26;
    public const int HeadingSize = 20;
    public const int BodySize = UITheme.FontSize;
    public const int SmallSize = 14;

    /// <summary>The gap between panels and from the window's edge.</summary>
    public const float Gap = 16f;

    /// <summary>The padding inside a panel.</summary>
    public const float Pad = 16f;

    public const float TopBarHeight = 56f;
    /// <summary>Tall enough for the audio windows' buttons in its right corner.</summary>
    public const float BottomBarHeight = 64f;
}
