using System.Globalization;
using System.Runtime.CompilerServices;

namespace Vantora.Radio;

/// <summary>
/// Collation keys of station texts, made once per text and culture. Asking the culture's
/// collation costs tens of nanoseconds a pair, which dominates sorting a large catalogue; the
/// keys of two texts compare byte by byte in the same order, and texts rarely change. A key lives
/// as long as its text. Main thread.
/// </summary>
internal static class CollationKeys
{
    private static ConditionalWeakTable<string, byte[]> keys = new();
    private static CompareInfo? collation;

    /// <summary>The key of <paramref name="text"/> in <paramref name="compareInfo"/>; null for an absent text.</summary>
    public static byte[]? Of(string? text, CompareInfo compareInfo)
    {
        if (text == null)
        {
            return null;
        }

        if (!ReferenceEquals(compareInfo, collation))
        {
            collation = compareInfo;
            keys = new ConditionalWeakTable<string, byte[]>();
        }

        return keys.GetValue(text, static t => collation!.GetSortKey(t).KeyData);
    }

    /// <summary>The order of the two texts the keys were made of; an absent text comes first.</summary>
    public static int Compare(byte[]? a, byte[]? b)
    {
        if (a == null || b == null)
        {
            return a == null ? (b == null ? 0 : -1) : 1;
        }

        return a.AsSpan().SequenceCompareTo(b);
    }
}
