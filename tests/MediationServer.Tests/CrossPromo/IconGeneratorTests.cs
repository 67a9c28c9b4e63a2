/*
 * Checks the icon generator at three levels: the PNG bytes it emits, the chunk checksum beneath
 * them, and the folder run that writes one file per listed package. The PNG is taken apart by hand
 * and its checksums recomputed with a separate CRC-32 implementation, so an error in the writer
 * cannot confirm itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Wakeline.MediationServer.CrossPromo;

namespace Wakeline.MediationServer.Tests.CrossPromo;

public class IconGeneratorTests
{
    [Fact]
    public void Icon_is_a_valid_rgba_png_with_checked_chunks()
    {
        byte[] png = IconGenerator.Icon("com.wakeline.wavebreaker");

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        // A chunk is length (4), type (4), data and CRC (4), hence the step of 12 + length. IHDR
        // holds 13 data bytes, so the walk goes from 8 to 33.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] data = png[(at + 8)..(at + 8 + length)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32([.. Encoding.ASCII.GetBytes(type), .. data]), crc);
            chunks.Add((type, data));
            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        byte[] header = chunks[0].Data;
        // Width 64, height 64, 8 bits per channel, colour type 6 (RGBA).
        Assert.Equal((64, 64, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), header[8], header[9]));

        using var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        zlib.CopyTo(raw);
        // Each row starts with a filter byte: 64 * (1 + 256) = 16448 bytes.
        Assert.Equal(64 * (1 + 64 * 4), raw.Length);
    }

    /// <summary>
    /// The check value belongs to "123456789"; it is split after four characters because a chunk
    /// type has four. Swapping the parts would change the result.
    /// </summary>
    [Fact]
    public void Chunk_crc_runs_over_the_type_then_the_data_and_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, PngWriter.ChunkCrc("1234", "56789"u8));

    [Fact]
    public void Icons_depend_only_on_the_package_id()
    {
        Assert.Equal(IconGenerator.Icon("com.wakeline.tidecross"), IconGenerator.Icon("com.wakeline.tidecross"));
        Assert.NotEqual(IconGenerator.Icon("com.wakeline.tidecross"), IconGenerator.Icon("com.wakeline.harborrush"));
    }

    [Fact]
    public void Generator_writes_one_icon_per_listed_package_and_rejects_unsafe_names()
    {
        string content = Path.Combine(Path.GetTempPath(), "mediation-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Android", "Settings"));
            // Mixed line ends and a blank line must still yield just two packages.
            File.WriteAllText(Path.Combine(content, "Android", "Settings", "crossPromo.txt"), "com.a\r\n\r\ncom.b\n");

            IReadOnlyList<string> written = IconGenerator.WriteAll(content);

            Assert.Equal(["com.a.png", "com.b.png"], written.Select(Path.GetFileName));
            Assert.Equal(IconGenerator.Icon("com.b"), File.ReadAllBytes(Path.Combine(content, "Android", "icons", "com.b.png")));

            // This name would lead out of the icons folder, so the run must throw.
            File.WriteAllText(Path.Combine(content, "Android", "Settings", "crossPromo.txt"), "../../escape\n");
            Assert.Throws<InvalidDataException>(() => IconGenerator.WriteAll(content));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
