namespace Wakeline.Platform;

/// <summary>
/// A decoded picture: 8-bit RGBA pixels, rows top to bottom. The platform only holds it; the
/// desktop renderer uploads it as a texture the first time it draws it and keys the upload by
/// this object, so the pixels must not change once it is drawn.
/// </summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || (long)width * height * 4 != rgba.LongLength)
            throw new ArgumentException($"Pixel buffer of {rgba.LongLength} bytes does not fit {width}x{height} RGBA.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × height × 4 bytes.</summary>
    public byte[] Rgba { get; }
}
