using StbImageSharp;

namespace Wakeline.EndToEnd.Tests;

/// <summary>The program's screenshots as RGBA pixels, rows top to bottom, with the few measures the tests take.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width; Height = height; Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static PngImage Read(string path)
    {
        using var file = File.OpenRead(path);
        var image = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }

    /// <summary>Distinct colours, ignoring the lowest bits so that dithering does not count.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) set.Add((Rgba[i] >> 3) << 10 | (Rgba[i + 1] >> 3) << 5 | (Rgba[i + 2] >> 3));
        return set.Count;
    }

    /// <summary>Pixels of a rectangle for which the test holds.</summary>
    public int Count(int x0, int y0, int w, int h, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * Width + x) * 4;
                if (test(Rgba[i], Rgba[i + 1], Rgba[i + 2])) n++;
            }
        return n;
    }

    /// <summary>Mean of red, green and blue over a rectangle, 0..255.</summary>
    public (double r, double g, double b) Mean(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * Width + x) * 4;
                r += Rgba[i]; g += Rgba[i + 1]; b += Rgba[i + 2];
            }
        int n = w * h;
        return (r / n, g / n, b / n);
    }
}
