/*
 * Turns a saved screenshot into numbers that the window tests can hold against thresholds. Load is
 * the way in: it decodes the file and copies its pixels into a managed array, so a picture
 * outlives the native image. The measurements then only read that array, in any order.
 */
using Raylib_cs;

namespace Wondertrail.Desktop.Tests;

/// <summary>Pixels of a saved PNG, read with Raylib's image loader (no window needed).</summary>
internal sealed class Picture
{
    /// <summary>
    /// Row by row from the top left, Width entries to a row.
    /// </summary>
    private readonly Color[] pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            throw new InvalidOperationException($"{path} is not a picture");
        }

        // Raylib allocates this buffer apart from the image, so each needs its own unload once the
        // pixels are copied.
        var colors = Raylib.LoadImageColors(image);
        var copy = new Color[image.Width * image.Height];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = colors[i];
        }

        Raylib.UnloadImageColors(colors);
        var picture = new Picture(image.Width, image.Height, copy);
        Raylib.UnloadImage(image);
        return picture;
    }

    /// <summary>
    /// Only the array's bounds are checked: x equal to Width reads the first pixel of the next row.
    /// </summary>
    public Color this[int x, int y] => pixels[(y * Width) + x];

    /// <summary>Variance of the luminance over the whole picture (0 for a flat fill).</summary>
    public double LuminanceVariance()
    {
        double sum = 0, sq = 0;
        foreach (var c in pixels)
        {
            var l = (0.299 * c.R) + (0.587 * c.G) + (0.114 * c.B);
            sum += l;
            sq += l * l;
        }

        var mean = sum / pixels.Length;
        // Mean of the squares less the square of the mean: half black, half white gives 32512.5 -
        // 16256.25 = 16256.25.
        return (sq / pixels.Length) - (mean * mean);
    }

    /// <summary>Number of pixels in a region that satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        var n = 0;
        // x1 and y1 are exclusive, so regions sharing an edge count no pixel twice.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (test(this[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Mean colour of a region.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = this[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }

        // An empty region divides zero by zero and yields NaN, which fails every less-than or
        // greater-than check.
        return (r / n, g / n, b / n);
    }
}
