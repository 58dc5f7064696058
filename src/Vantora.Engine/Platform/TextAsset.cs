using System.Text;

namespace Vantora.Engine.Platform;

/// <summary>A text resource packed with the application.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public string name { get; }

    public byte[] bytes { get; }

    /// <summary>The content as text: UTF-8, or UTF-16 when a byte-order mark or the bytes say so (a mark is dropped).</summary>
    public string text => TextDecoding.Decode(bytes, null);

    public override string ToString() => text;
}
