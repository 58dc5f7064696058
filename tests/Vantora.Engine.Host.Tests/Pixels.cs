using Raylib_cs;

namespace Vantora.Engine.Host.Tests;

/// <summary>Compares two PNG files of one size through the window library's image loader.</summary>
internal static class Pixels
{
    private const int Tolerance = 48;

    /// <summary>The share of pixels whose colour differs by more than a little in any channel; 1 when the sizes differ.</summary>
    public static unsafe double ChangedShare(string actual, string expected)
    {
        var a = Raylib.LoadImage(actual);
        var b = Raylib.LoadImage(expected);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height || a.Width == 0)
            {
                return 1;
            }

            var ca = Raylib.LoadImageColors(a);
            var cb = Raylib.LoadImageColors(b);
            var changed = 0;
            var count = a.Width * a.Height;
            for (var i = 0; i < count; i++)
            {
                if (Math.Abs(ca[i].R - cb[i].R) > Tolerance || Math.Abs(ca[i].G - cb[i].G) > Tolerance || Math.Abs(ca[i].B - cb[i].B) > Tolerance)
                {
                    changed++;
                }
            }

            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            return (double)changed / count;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
