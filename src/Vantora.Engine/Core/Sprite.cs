namespace Vantora.Engine.Core;

/// <summary>A picture to draw in the UI: a texture, or the whole of it.</summary>
public sealed class Sprite(string name, Texture2D texture)
{
    /// <summary>The sprite's name.</summary>
    public string name { get; } = name ?? string.Empty;

    /// <summary>The texture the sprite shows.</summary>
    public Texture2D texture { get; } = texture ?? throw new ArgumentNullException(nameof(texture));

    /// <inheritdoc />
    public override string ToString() => name;
}
