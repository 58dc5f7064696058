namespace Tunewell.Tests.Display;

/// <summary>
/// A tolerant comparison of a screenshot with a kept reference: both are cut into 16 × 16 blocks
/// and a block counts as changed when its mean colour moved by more than a level; times, byte
/// counts, the frame rate and the spectrum change from run to run, a moved or missing panel does not.
/// </summary>
internal static class ReferenceImage
{
    private const int Block = 16;
    private const int Level = 40;

    /// <summary>The share of blocks (0..1) whose mean colour differs by more than the level in a channel.</summary>
    public static double ChangedShare(Screenshot actual, Screenshot reference)
    {
        if (actual.width != reference.width || actual.height != reference.height)
        {
            return 1.0;
        }

        int changed = 0, blocks = 0;
        for (var top = 0; top + Block <= actual.height; top += Block)
        {
            for (var left = 0; left + Block <= actual.width; left += Block)
            {
                blocks++;
                var (r1, g1, b1) = Mean(actual, left, top);
                var (r2, g2, b2) = Mean(reference, left, top);
                if (Math.Abs(r1 - r2) > Level || Math.Abs(g1 - g2) > Level || Math.Abs(b1 - b2) > Level)
                {
                    changed++;
                }
            }
        }

        return (double)changed / blocks;
    }

    private static (int r, int g, int b) Mean(Screenshot shot, int left, int top)
    {
        int r = 0, g = 0, b = 0;
        for (var y = top; y < top + Block; y++)
        {
            for (var x = left; x < left + Block; x++)
            {
                var (pr, pg, pb) = shot.Pixel(x, y);
                r += pr;
                g += pg;
                b += pb;
            }
        }

        const int count = Block * Block;
        return (r / count, g / count, b / count);
    }
}
