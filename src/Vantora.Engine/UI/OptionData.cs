using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>One entry of a drop-down list.</summary>
public sealed class OptionData(string text, Sprite? image = null)
{
    /// <summary>The text shown for the entry.</summary>
    public string text { get; set; } = text ?? string.Empty;

    /// <summary>The picture shown beside the text, or null for none.</summary>
    public Sprite? image { get; set; } = image;
}
