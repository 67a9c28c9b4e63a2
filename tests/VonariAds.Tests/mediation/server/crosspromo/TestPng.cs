/*
 * Builds small PNG files in memory without an image library. Solid and Huge each prepare one pixel
 * row and pass it to Write, which repeats it for the full height, compresses the rows and frames
 * the result with Chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace VonariAds.Tests.Mediation.Server.CrossPromo;

/// <summary>Writes the PNG files the tests feed to the tile.</summary>
internal static class TestPng
{
    /// <summary>An 8-bit RGBA image in one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        // A PNG row starts with a filter byte, left at 0 for no filter, so 16 pixels take 65
        // bytes.
        var row = new byte[1 + width * 4];
        for (int x = 0; x < width; x++) { row[1 + x * 4] = r; row[2 + x * 4] = g; row[3 + x * 4] = b; row[4 + x * 4] = a; }
        return Write(width, height, bitDepth: 8, colourType: 6, _ => row, CompressionLevel.Fastest);
    }

    /// <summary>A valid black-and-white image of any size: 1 bit a pixel deflates to almost nothing,
    /// while a decoder would expand it to width × height × 4 bytes.</summary>
    public static byte[] Huge(int width, int height)
    {
        // Rounds up to whole bytes: 20000 pixels take 2500, plus the filter byte.
        var row = new byte[1 + (width + 7) / 8];
        return Write(width, height, bitDepth: 1, colourType: 0, _ => row, CompressionLevel.SmallestSize);
    }

    private static byte[] Write(int width, int height, byte bitDepth, byte colourType, Func<int, byte[]> row, CompressionLevel level)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colourType;
        var deflated = new MemoryStream();
        // The stream must be closed before its output is read, since closing writes the last block
        // and checksum; leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(deflated, level, leaveOpen: true))
            for (int y = 0; y < height; y++) z.Write(row(y));
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", deflated.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length covers the data alone, while the checksum below covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, System.IO.Hashing.Crc32.HashToUInt32([.. typeBytes, .. data]));
        png.Write(word);
    }
}
