using System.Text;

namespace Vantora.Engine.Platform;

/// <summary>A text resource packed with the application.</summary>
public sealed class TextAsset
{
    /// <summary>An asset named <paramref name="name"/> holding <paramref name="bytes"/>.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    /// <summary>The asset's name.</summary>
    public string name { get; }

    /// <summary>The asset's content as stored.</summary>
    public byte[] bytes { get; }

    /// <summary>The content as text: UTF-8, or UTF-16 when a byte-order mark or the bytes say so (a mark is dropped).</summary>
    public string text => TextDecoding.Decode(bytes, null);

    /// <inheritdoc />
    public override string ToString() => text;
}
