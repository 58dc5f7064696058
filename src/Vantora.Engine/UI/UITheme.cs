using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>The colours and sizes <see cref="DefaultControls"/> builds with: a dark theme with one accent colour.</summary>
public static class UITheme
{
    /// <summary>Background of the window.</summary>
    public static readonly Color Window = new(0.09f, 0.10f, 0.12f);
    /// <summary>Background of a panel, slightly see-through.</summary>
    public static readonly Color Panel = new(0.14f, 0.15f, 0.18f, 0.96f);
    /// <summary>Face of a button or other control.</summary>
    public static readonly Color Control = new(0.23f, 0.25f, 0.30f);
    /// <summary>Groove of a slider or scrollbar.</summary>
    public static readonly Color Track = new(0.17f, 0.18f, 0.22f);
    /// <summary>Highlight: fills, checks and the selection.</summary>
    public static readonly Color Accent = new(0.30f, 0.56f, 0.96f);
    /// <summary>Text.</summary>
    public static readonly Color TextColor = new(0.93f, 0.94f, 0.96f);
    /// <summary>Secondary text and placeholders.</summary>
    public static readonly Color MutedText = new(0.60f, 0.63f, 0.68f);

    /// <summary>Font size of control text, in UI units.</summary>
    public const int FontSize = 16;
    /// <summary>Height of a one-line control, in UI units.</summary>
    public const float ControlHeight = 32f;

    /// <summary>
    /// State tints that brighten a dark control under the pointer and darken it when pressed or
    /// disabled; a disabled control is also drawn faded as a whole (<see cref="Selectable.DisabledAlpha"/>).
    /// </summary>
    public static readonly ColorBlock ControlColors = new(
        Color.white,
        new Color(1.25f, 1.25f, 1.25f),
        new Color(0.8f, 0.8f, 0.8f),
        new Color(1.1f, 1.1f, 1.1f),
        new Color(0.6f, 0.6f, 0.6f));
}
