using Raylib_cs;

namespace PerlaStories.Bench;

/// <summary>Pixel comparisons of canvas pictures.</summary>
internal static unsafe class Pictures
{
    /// <summary>Share of pixels of two same-sized pictures that differ by more than <paramref name="tolerance"/> in a channel.</summary>
    public static double DifferingShare(Image a, Image b, int tolerance = 16)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return 1.0;
        }

        Color* x = Raylib.LoadImageColors(a);
        Color* y = Raylib.LoadImageColors(b);
        int count = a.Width * a.Height;
        int differing = 0;
        for (int i = 0; i < count; i++)
        {
            if (Math.Abs(x[i].R - y[i].R) > tolerance || Math.Abs(x[i].G - y[i].G) > tolerance || Math.Abs(x[i].B - y[i].B) > tolerance)
            {
                differing++;
            }
        }

        Raylib.UnloadImageColors(x);
        Raylib.UnloadImageColors(y);
        return (double)differing / count;
    }

    /// <summary>Share of pixels that are not the picture's most common colour: 0 for an empty canvas.</summary>
    public static double DrawnShare(Image picture)
    {
        Color* pixels = Raylib.LoadImageColors(picture);
        int count = picture.Width * picture.Height;
        var counts = new Dictionary<uint, int>();
        for (int i = 0; i < count; i++)
        {
            uint key = ((uint)pixels[i].R << 16) | ((uint)pixels[i].G << 8) | pixels[i].B;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Raylib.UnloadImageColors(pixels);
        int most = counts.Values.Max();
        return count == 0 ? 0 : 1.0 - ((double)most / count);
    }
}
