using System.Globalization;
using Vantora.Radio.Streaming.Tests.Support;

namespace Vantora.Radio.Streaming.Tests.Decoding.Flac;

/// <summary>The reference decoder's frame count and output hash per fixture (flac-reference.tsv, made by make-codec-fixtures.sh).</summary>
internal static class FlacReference
{
    private static readonly Dictionary<string, (long Frames, string Hash)> Table = File
        .ReadAllLines(DecoderRun.FixturePath("flac-reference.tsv"))
        .Where(line => !line.StartsWith('#'))
        .Select(line => line.Split('\t'))
        .ToDictionary(f => f[0], f => (long.Parse(f[1], CultureInfo.InvariantCulture), f[2]));

    public static (long Frames, string Hash) Of(string file) => Table[file];
}
