namespace Mirovale.Engine.Raylib.Tests;

/// <summary>Reading an RGBA8 image (row 0 at the top) in tests.</summary>
public sealed class Pixels(byte[] rgba, int width, int height)
{
    public int Width => width;
    public int Height => height;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>How many pixels in the rectangle pass the test.</summary>
    public int Count(int x0, int y0, int w, int h, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x0 + w); x++)
                if (test(At(x, y))) n++;
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    /// <summary>Mean absolute difference per channel against another image of the same size.</summary>
    public double MeanDifference(Pixels other)
    {
        long sum = 0;
        for (int i = 0; i < rgba.Length; i++) if (i % 4 != 3) sum += Math.Abs(rgba[i] - other.Raw[i]);
        return sum / (double)(rgba.Length / 4 * 3);
    }

    public byte[] Raw => rgba;

    public static bool Bluish((int R, int G, int B) c) => c.B > 120 && c.B > c.R + 40 && c.B > c.G + 10;
    public static bool Reddish((int R, int G, int B) c) => c.R > 120 && c.R > c.G + 60 && c.R > c.B + 60;
    public static bool Greenish((int R, int G, int B) c) => c.G > 100 && c.G > c.R + 30 && c.G > c.B + 30;
}
