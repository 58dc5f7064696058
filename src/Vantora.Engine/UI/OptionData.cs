using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>One entry of a drop-down list.</summary>
public sealed class OptionData(string text, Sprite? image = null)
{
    public string text { get; set; } = text ?? string.Empty;

    public Sprite? image { get; set; } = image;
}
