namespace Wakeline.Mediation.Server;

/// <summary>Checks a gzip member's trailer (CRC-32 and length of the text): the platform's gzip
/// reader accepts a member cut short or followed by junk without complaint.</summary>
internal static class GzipTrailer
{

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
        return size == (uint)output.Length && crc == System.IO.Hashing.Crc32.HashToUInt32(output);
    }
}
