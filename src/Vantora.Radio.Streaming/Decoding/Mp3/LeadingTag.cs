using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Mp3;

/// <summary>
/// An ID3v2 tag at the start of a stream, which the decoder skips whole: servers that play files
/// send it first, with cover art up to a few hundred KB, and its size is in its header.
/// </summary>
public static class LeadingTag
{
    /// <summary>The largest tag waited for and skipped; a larger one is not a tag a stream starts with.</summary>
    public const int MAX_BYTES = 16 * 1024 * 1024;

    private const int HEADER_BYTES = 10;

    /// <summary>The length of the ID3v2 tag at <paramref name="position"/> of <paramref name="cache"/>; 0 when there is none or its header has not arrived. Any thread.</summary>
    public static int Length(MemoryCacheStream cache, long position)
    {
        ArgumentNullException.ThrowIfNull(cache);
        if (cache.Length - position < HEADER_BYTES)
        {
            return 0;
        }

        var header = new byte[HEADER_BYTES];
        cache.ReadAt(position, header, 0, HEADER_BYTES);
        return Mp3Sync.Id3v2Length(header);
    }

    /// <summary>The largest tag a cache of <paramref name="capacity"/> bytes can skip with <paramref name="bufferBytes"/> of audio behind it.</summary>
    public static int Limit(int capacity, int bufferBytes) => Math.Min(MAX_BYTES, capacity - bufferBytes);

    /// <summary>The failure of a tag beyond <see cref="Limit"/>.</summary>
    public static string TooLarge(int length, int limit) =>
        "The stream starts with a tag of " + length / 1024 + " KB, more than the " + limit / 1024 + " KB that can be skipped. Please choose another station.";
}
