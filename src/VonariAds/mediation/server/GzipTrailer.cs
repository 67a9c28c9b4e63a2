namespace Wakeline.Mediation.Server;

/// <summary>CRC-32 (IEEE, as gzip uses it) for checking a member's trailer: the platform's gzip
/// reader accepts a member cut short or followed by junk without complaint.</summary>
internal static class GzipTrailer
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>Whether the last 8 bytes of a member are the CRC-32 and length of <paramref name="output"/>.</summary>
    public static bool Matches(ReadOnlySpan<byte> member, ReadOnlySpan<byte> output)
    {
        if (member.Length < 18) return false;
        var trailer = member[^8..];
        uint crc = BitConverter.ToUInt32(trailer[..4]);
        uint size = BitConverter.ToUInt32(trailer[4..]);
        if (!BitConverter.IsLittleEndian)
        {
            crc = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(crc);
            size = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(size);
        }
        return size == (uint)output.Length && crc == Crc32(output);
    }
}
