namespace Vantora.Engine.Host;

/// <summary>
/// One line of text in drawing order, after the Unicode bidirectional algorithm in its plain form:
/// the paragraph takes the direction of its first strong letter; Hebrew and Arabic letters are
/// right-to-left, other letters left-to-right, numbers keep their digits' order inside either;
/// spaces and punctuation between two letters of one direction go with them, else with the
/// paragraph. Runs of one level are handed to a shaper in logical order; the shaped runs are then
/// turned round level by level (rule L2). Any thread.
/// </summary>
internal static class BidiLine
{
    /// <summary>A run of the text at one level: where it starts, how long it is, and whether it reads right to left.</summary>
    public readonly record struct Run(int start, int length, bool rightToLeft);

    /// <summary>
    /// The code points of <paramref name="text"/> in the order they are drawn left to right.
    /// <paramref name="shape"/> gives a run's code points in logical order (a right-to-left run's
    /// shaped glyphs turned back), or null to keep the run's characters.
    /// </summary>
    public static List<int> Visual(string text, Func<string, Run, List<int>?> shape)
    {
        var levels = Levels(text, out _);
        var points = new List<int>(text.Length);
        var pointLevels = new List<int>(text.Length);
        var start = 0;
        while (start < text.Length)
        {
            var end = start;
            while (end < text.Length && levels[end] == levels[start])
            {
                end++;
            }

            var run = new Run(start, end - start, levels[start] % 2 == 1);
            var shaped = shape(text, run) ?? Runes(text, start, end);
            points.AddRange(shaped);
            pointLevels.AddRange(Enumerable.Repeat(levels[start], shaped.Count));
            start = end;
        }

        // L2: from the highest level down to the lowest odd one, every run at that level or above is turned round.
        var highest = pointLevels.Count == 0 ? 0 : pointLevels.Max();
        var lowestOdd = pointLevels.Where(l => l % 2 == 1).DefaultIfEmpty(highest + 1).Min();
        for (var level = highest; level >= lowestOdd; level--)
        {
            var i = 0;
            while (i < points.Count)
            {
                if (pointLevels[i] < level)
                {
                    i++;
                    continue;
                }

                var j = i;
                while (j < points.Count && pointLevels[j] >= level)
                {
                    j++;
                }

                points.Reverse(i, j - i);
                pointLevels.Reverse(i, j - i);
                i = j;
            }
        }

        return points;
    }

    /// <summary>The embedding level of each UTF-16 unit (0 or 2 left to right, 1 right to left); <paramref name="rightToLeft"/> is the paragraph's direction.</summary>
    public static int[] Levels(string text, out bool rightToLeft)
    {
        var kinds = text.Select(KindOf).ToArray();
        rightToLeft = Array.Find(kinds, k => k is Kind.Left or Kind.Right) == Kind.Right;
        var paragraph = rightToLeft ? 1 : 0;
        var levels = new int[text.Length];

        // Numbers read as the letters before them: inside right-to-left text they are a left-to-right island.
        var lastStrong = rightToLeft ? Kind.Right : Kind.Left;
        for (var i = 0; i < text.Length; i++)
        {
            switch (kinds[i])
            {
                case Kind.Right:
                    levels[i] = 1;
                    lastStrong = Kind.Right;
                    break;
                case Kind.Left:
                    levels[i] = rightToLeft ? 2 : 0;
                    lastStrong = Kind.Left;
                    break;
                case Kind.Number:
                    levels[i] = lastStrong == Kind.Right ? 2 : paragraph == 1 ? 2 : 0;
                    break;
            }
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (kinds[i] != Kind.Neutral)
            {
                continue;
            }

            var before = Side(kinds, i, -1, paragraph);
            var after = Side(kinds, i, 1, paragraph);
            levels[i] = before == after ? (before == Kind.Right ? 1 : rightToLeft ? 2 : 0) : paragraph;
        }

        return levels;
    }

    private enum Kind
    {
        Left,
        Right,
        Number,
        Neutral,
    }

    /// <summary>The direction next to a neutral: the nearest letter that way (numbers count as right to left there), else the paragraph's.</summary>
    private static Kind Side(Kind[] kinds, int from, int step, int paragraph)
    {
        for (var i = from + step; i >= 0 && i < kinds.Length; i += step)
        {
            if (kinds[i] == Kind.Left)
            {
                return Kind.Left;
            }

            if (kinds[i] is Kind.Right or Kind.Number)
            {
                return kinds[i] == Kind.Number && !NumberAmidRight(kinds, i) ? Kind.Left : Kind.Right;
            }
        }

        return paragraph == 1 ? Kind.Right : Kind.Left;
    }

    private static bool NumberAmidRight(Kind[] kinds, int at)
    {
        for (var i = at - 1; i >= 0; i--)
        {
            if (kinds[i] is Kind.Left or Kind.Right)
            {
                return kinds[i] == Kind.Right;
            }
        }

        return false;
    }

    private static Kind KindOf(char c)
    {
        if (c is (>= '\u0660' and <= '\u0669') or (>= '\u06F0' and <= '\u06F9') || char.IsAsciiDigit(c))
        {
            return Kind.Number;
        }

        if (c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF'))
        {
            return Kind.Right;
        }

        // Characters beyond the first plane (emoji mostly) go with their neighbours, both halves alike.
        return char.IsLetter(c) ? Kind.Left : Kind.Neutral;
    }

    private static List<int> Runes(string text, int start, int end)
    {
        var points = new List<int>(end - start);
        foreach (var rune in text.AsSpan(start, end - start).EnumerateRunes())
        {
            points.Add(rune.Value);
        }

        return points;
    }
}
