namespace Vantora.Engine.Core;

/// <summary>A picture to draw in the UI: a texture, or the whole of it.</summary>
public sealed class Sprite(string name, Texture2D texture)
{
    public string name { get; } = name ?? string.Empty;

    public Texture2D texture { get; } = texture ?? throw new ArgumentNullException(nameof(texture));

    public override string ToString() => name;
}
