using System.Globalization;
using System.Numerics;
using System.Text;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>
/// Extension operations on texts, arrays, lists, dictionaries and scene nodes, all prefixed "VT".
/// An absent extended object is an argument error naming it. Safe from any thread on objects
/// that thread owns.
/// </summary>
public static partial class ExtensionMethods
{
    /// <summary>The text lower-cased, then title-cased by the current culture ("ROCK radio" → "Rock Radio").</summary>
    public static string VTToTitleCase(this string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var culture = CultureInfo.CurrentCulture;
        return culture.TextInfo.ToTitleCase(str.ToLower(culture));
    }

    /// <summary>The text with its characters in reverse order.</summary>
    public static string VTReverse(this string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var chars = str.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>Replaces only the first occurrence of <paramref name="oldString"/> found with the given comparison.</summary>
    public static string VTReplace(this string str, string oldString, string newString, StringComparison comp = StringComparison.OrdinalIgnoreCase)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentException.ThrowIfNullOrEmpty(oldString);
        ArgumentNullException.ThrowIfNull(newString);
        var index = str.IndexOf(oldString, comp);
        return index < 0 ? str : string.Concat(str.AsSpan(0, index), newString, str.AsSpan(index + oldString.Length));
    }

    /// <summary>Whether the texts are equal, ignoring case unless <paramref name="comp"/> says otherwise.</summary>
    public static bool VTEquals(this string str, string? toCheck, StringComparison comp = StringComparison.OrdinalIgnoreCase)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.Equals(toCheck, comp);
    }

    /// <summary>Whether <paramref name="toCheck"/> occurs in the text, ignoring case unless <paramref name="comp"/> says otherwise.</summary>
    public static bool VTContains(this string str, string toCheck, StringComparison comp = StringComparison.OrdinalIgnoreCase)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(toCheck);
        return str.Contains(toCheck, comp);
    }

    /// <summary>Whether the text contains any of the terms (split at <paramref name="splitChar"/>, ignoring case); true for no terms given.</summary>
    public static bool VTContainsAny(this string str, string? searchTerms, char splitChar = ' ')
    {
        ArgumentNullException.ThrowIfNull(str);
        if (string.IsNullOrEmpty(searchTerms))
        {
            return true;
        }

        return searchTerms.Split(splitChar, StringSplitOptions.RemoveEmptyEntries)
            .Any(term => str.Contains(term, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Whether the text contains every one of the terms (split at <paramref name="splitChar"/>, ignoring case); true for no terms.</summary>
    public static bool VTContainsAll(this string str, string? searchTerms, char splitChar = ' ')
    {
        ArgumentNullException.ThrowIfNull(str);
        if (string.IsNullOrEmpty(searchTerms))
        {
            return true;
        }

        return searchTerms.Split(splitChar, StringSplitOptions.RemoveEmptyEntries)
            .All(term => str.Contains(term, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Whether the text parses as a single-precision number in the current culture; false for absent text.</summary>
    public static bool VTisNumeric(this string? str) =>
        str != null && float.TryParse(str, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out _);

    /// <summary>Shuffles in place (Fisher–Yates). Seed 0 draws a new clock-seeded sequence; any other seed repeats its sequence.</summary>
    public static void VTShuffle<T>(this T[] array, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0)
        {
            throw new ArgumentException("The array to shuffle is empty.", nameof(array));
        }

        Shuffle(array, seed);
    }

    /// <summary>Shuffles in place (Fisher–Yates); an empty list stays as it is.</summary>
    public static void VTShuffle<T>(this IList<T> list, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(list);
        Shuffle(list, seed);
    }

    /// <summary>One line per element: prefix + element + postfix, joined by the platform line break.</summary>
    public static string VTDump<T>(this T[] array, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(array);
        return Dump(array, e => e?.ToString(), prefix, postfix);
    }

    /// <summary>One line per element: prefix + element + postfix, joined by the platform line break.</summary>
    public static string VTDump<T>(this IList<T> list, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(list);
        return Dump(list, e => e?.ToString(), prefix, postfix);
    }

    /// <summary>One line per pair: prefix + "Key = " key + ", Value = " value + postfix.</summary>
    public static string VTDump<TKey, TValue>(this IDictionary<TKey, TValue> dict, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(dict);
        return Dump(dict.ToList(), pair => "Key = " + pair.Key + ", Value = " + pair.Value, prefix, postfix);
    }

    /// <summary>One line per vector, its components joined by ", " (invariant number format).</summary>
    public static string VTDump(this Vector2[] array, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(array);
        return Dump(array, v => Join(v.X, v.Y), prefix, postfix);
    }

    /// <summary>One line per vector, its components joined by ", " (invariant number format).</summary>
    public static string VTDump(this IList<Vector2> list, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(list);
        return Dump(list, v => Join(v.X, v.Y), prefix, postfix);
    }

    /// <summary>One line per vector, its components joined by ", " (invariant number format).</summary>
    public static string VTDump(this Vector3[] array, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(array);
        return Dump(array, v => Join(v.X, v.Y, v.Z), prefix, postfix);
    }

    /// <summary>One line per vector, its components joined by ", " (invariant number format).</summary>
    public static string VTDump(this IList<Vector3> list, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(list);
        return Dump(list, v => Join(v.X, v.Y, v.Z), prefix, postfix);
    }

    /// <summary>One line per vector, its components joined by ", " (invariant number format).</summary>
    public static string VTDump(this Vector4[] array, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(array);
        return Dump(array, v => Join(v.X, v.Y, v.Z, v.W), prefix, postfix);
    }

    /// <summary>One line per vector, its components joined by ", " (invariant number format).</summary>
    public static string VTDump(this IList<Vector4> list, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(list);
        return Dump(list, v => Join(v.X, v.Y, v.Z, v.W), prefix, postfix);
    }

    /// <summary>One line per rotation: x, y, z, w.</summary>
    public static string VTDump(this Quaternion[] array, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(array);
        return Dump(array, q => Join(q.X, q.Y, q.Z, q.W), prefix, postfix);
    }

    /// <summary>One line per rotation, its components joined by ", " (invariant number format).</summary>
    public static string VTDump(this IList<Quaternion> list, string prefix = "", string postfix = "")
    {
        ArgumentNullException.ThrowIfNull(list);
        return Dump(list, q => Join(q.X, q.Y, q.Z, q.W), prefix, postfix);
    }

    /// <summary>Each element's text form; an absent element becomes "null".</summary>
    public static string[] VTToString<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return Array.ConvertAll(array, e => e?.ToString() ?? "null");
    }

    /// <summary>Each element's text form; an absent element becomes "null".</summary>
    public static List<string> VTToString<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Select(e => e?.ToString() ?? "null").ToList();
    }

    /// <summary>Adds the pairs whose keys are new; a key already present keeps its value and is logged as a warning.</summary>
    public static void VTAddRange<TKey, TValue>(this IDictionary<TKey, TValue> source, IDictionary<TKey, TValue> collection)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(collection);
        foreach (var pair in collection)
        {
            if (source.ContainsKey(pair.Key))
            {
                Log.Warning("Duplicate key found: " + pair.Key);
            }
            else
            {
                source.Add(pair.Key, pair.Value);
            }
        }
    }

    /// <summary>
    /// A direct child of <paramref name="parent"/> with that name, else the first match in the
    /// children's subtrees, searched depth first in child order; null when none matches. Main thread.
    /// </summary>
    public static Transform? VTDeepSearch(this Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var child in parent.Children)
        {
            if (child.name == name)
            {
                return child;
            }
        }

        foreach (var child in parent.Children)
        {
            var found = child.VTDeepSearch(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void Shuffle<T>(IList<T> items, int seed)
    {
        var random = seed == 0 ? new Random() : new Random(seed);
        for (var n = items.Count; n > 1; n--)
        {
            var k = random.Next(n);
            (items[k], items[n - 1]) = (items[n - 1], items[k]);
        }
    }

    private static string Dump<T>(IEnumerable<T> items, Func<T, string?> text, string prefix, string postfix)
    {
        var result = new StringBuilder();
        var first = true;
        foreach (var item in items)
        {
            if (!first)
            {
                result.Append(Environment.NewLine);
            }

            first = false;
            result.Append(prefix).Append(text(item)).Append(postfix);
        }

        return result.ToString();
    }

    private static string Join(params float[] components) =>
        string.Join(", ", components.Select(c => c.ToString(CultureInfo.InvariantCulture)));
}
