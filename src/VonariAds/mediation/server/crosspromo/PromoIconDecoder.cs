using System.Buffers.Binary;
using StbImageSharp;
using Wakeline.Platform;

namespace OrvCrossPromoSystem;

/// <summary>
/// Turns a downloaded icon into RGBA pixels. Only PNG is accepted, and the size in its header is
/// checked before anything is decoded, so a small file that claims a huge picture costs nothing.
/// Thread-safe: the cross promotion runs it off the main thread.
/// </summary>
public static class PromoIconDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public readonly record struct Result(ImageData? Image, string Error);

    public static Result Decode(byte[] png, int maxSize)
    {
        // Signature, then the IHDR chunk: length, type, width, height.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return new(null, "not a PNG image");
        long width = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16));
        long height = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
        if (width == 0 || height == 0 || width > maxSize || height > maxSize)
            return new(null, $"image of {width}x{height} pixels is outside 1..{maxSize}");
        try
        {
            ImageResult decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            if (decoded.Width != width || decoded.Height != height)
                return new(null, "decoded size differs from the header");
            return new(new ImageData(decoded.Width, decoded.Height, decoded.Data), "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of several kinds.
            return new(null, "damaged PNG image: " + e.Message);
        }
    }
}
