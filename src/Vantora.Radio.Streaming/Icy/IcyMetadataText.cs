using System.Text;
using System.Text.Unicode;

namespace Vantora.Radio.Streaming.Icy;

/// <summary>
/// The text of an ICY metadata block. Servers differ: many send UTF-8, Icecast sends the titles
/// of MP3 mounts in ISO-8859-1. Bytes that form valid UTF-8 are read as UTF-8, anything else as
/// ISO-8859-1, so "Café" survives both ways. Zero padding stays in the text.
/// </summary>
public static class IcyMetadataText
{
    /// <summary>The text of <paramref name="block"/>, as UTF-8 when it is valid UTF-8, else as ISO-8859-1.</summary>
    public static string Decode(ReadOnlySpan<byte> block) =>
        Utf8.IsValid(block) ? Encoding.UTF8.GetString(block) : Encoding.Latin1.GetString(block);
}
