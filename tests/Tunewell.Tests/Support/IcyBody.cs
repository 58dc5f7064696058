using System.Text;

namespace Tunewell.Tests.Station;

/// <summary>A response body taken apart the way a player does: audio bytes and the metadata blocks between them.</summary>
internal sealed class IcyBody
{
    /// <summary>One metadata block: where it sat in the audio, its length byte and its raw text bytes.</summary>
    public sealed record Block(long AudioOffset, int LengthByte, byte[] Text)
    {
        public string Utf8 => Encoding.UTF8.GetString(Text).TrimEnd('\0');
    }

    public MemoryStream Audio { get; } = new();

    public List<Block> Blocks { get; } = [];

    /// <summary>Splits <paramref name="body"/>; a trailing block cut by the end of the data is left out.</summary>
    public static IcyBody Split(byte[] body, int metaInt)
    {
        var result = new IcyBody();
        int pos = 0;
        while (pos < body.Length)
        {
            int audio = Math.Min(metaInt, body.Length - pos);
            result.Audio.Write(body, pos, audio);
            pos += audio;
            if (audio < metaInt || pos >= body.Length)
            {
                break;
            }

            int length = body[pos];
            if (pos + 1 + length * 16 > body.Length)
            {
                break;
            }

            result.Blocks.Add(new Block(result.Audio.Length, length, body.AsSpan(pos + 1, length * 16).ToArray()));
            pos += 1 + length * 16;
        }

        return result;
    }
}
