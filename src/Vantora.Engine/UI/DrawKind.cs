namespace Vantora.Engine.UI;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawKind
{
    /// <summary>A filled rectangle in <see cref="DrawCommand.color"/>.</summary>
    Rectangle,

    /// <summary>A texture stretched over the rectangle, tinted with the colour.</summary>
    Image,

    /// <summary>One run of text of one style, its top-left corner at the rectangle's position.</summary>
    Text,
}
