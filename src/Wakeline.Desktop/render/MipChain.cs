namespace Wakeline.Desktop.Rendering;

/// <summary>
/// Mipmap levels made on the CPU by 2×2 box filtering, laid end to end as Raylib expects an image
/// with mipmaps. Asking the GL for them instead costs a shader compile on software OpenGL
/// (llvmpipe), tens of milliseconds at start-up per kind of texture.
/// </summary>
public static class MipChain
{
    /// <summary>All levels of a <paramref name="width"/> × <paramref name="height"/> image with
    /// <paramref name="channels"/> bytes per pixel, down to 1 × 1.</summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int channels, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * channels;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var all = new byte[total];
        level0.CopyTo(all);
        int offset = 0, pw = width, ph = height;
        while (pw > 1 || ph > 1)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            int next = offset + pw * ph * channels;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(x * 2, pw - 1), x1 = Math.Min(x * 2 + 1, pw - 1);
                    int y0 = Math.Min(y * 2, ph - 1), y1 = Math.Min(y * 2 + 1, ph - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = all[offset + (y0 * pw + x0) * channels + c] + all[offset + (y0 * pw + x1) * channels + c]
                                + all[offset + (y1 * pw + x0) * channels + c] + all[offset + (y1 * pw + x1) * channels + c];
                        all[next + (y * w + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            offset = next; pw = w; ph = h;
        }
        return all;
    }
}
