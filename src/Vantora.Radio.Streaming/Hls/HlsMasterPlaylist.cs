namespace Vantora.Radio.Streaming.Hls;

/// <summary>A master playlist: the variants of one station.</summary>
public sealed class HlsMasterPlaylist(IReadOnlyList<HlsVariant> variants)
{
    /// <summary>Every variant in the order the playlist lists them.</summary>
    public IReadOnlyList<HlsVariant> Variants { get; } = variants;

    /// <summary>
    /// The variant to play: among the audio-only ones when there are any, the highest whose
    /// bandwidth fits <paramref name="maxBandwidth"/> (the lowest when none fits), or the highest
    /// of all when no limit is given.
    /// </summary>
    public HlsVariant Pick(long? maxBandwidth = null)
    {
        var candidates = Variants.Any(v => !v.HasVideo) ? Variants.Where(v => !v.HasVideo).ToList() : [.. Variants];
        var byBandwidth = candidates.OrderBy(v => v.Bandwidth).ToList();
        if (maxBandwidth is not { } limit)
        {
            return byBandwidth[^1];
        }

        return byBandwidth.LastOrDefault(v => v.Bandwidth <= limit) ?? byBandwidth[0];
    }
}
