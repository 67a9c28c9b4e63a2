using System.IO.Compression;
using System.Text;

namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// Requests arrive as Base64 of a complete gzip member. Answers leave as Base64 of a gzip member
/// without its first 8 bytes: the client puts a fixed header (magic, deflate, no flags, time 0)
/// back in front before it decompresses.
/// </summary>
internal static class PayloadCodec
{
    public const int StrippedHeaderLength = 8;

    public static string DecodeRequest(string base64, int maxDecompressedBytes)
    {
        byte[] compressed;
        try
        {
            compressed = Convert.FromBase64String(base64.Trim());
        }
        catch (FormatException)
        {
            throw new PayloadException(400, "appJson is not Base64");
        }

        if (compressed.Length < 2 || compressed[0] != 0x1F || compressed[1] != 0x8B)
            throw new PayloadException(400, "appJson is not gzip");

        byte[] plain;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
            plain = ReadBounded(gzip, maxDecompressedBytes);
        }
        catch (InvalidDataException)
        {
            throw new PayloadException(400, "appJson does not decompress");
        }
        // The inflater stops quietly at the end of a cut-off member; its trailer (CRC-32 and
        // length of the text) is what proves the member whole. Trailing bytes or a second
        // member fail here too: the client sends exactly one member.
        if (!EndsWithTrailerOf(compressed, plain))
            throw new PayloadException(400, "appJson is not one complete gzip member");

        // The client writes no byte-order mark, but honouring one costs nothing.
        var reader = new StreamReader(new MemoryStream(plain), new UTF8Encoding(false, true), detectEncodingFromByteOrderMarks: true);
        try
        {
            return reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            throw new PayloadException(400, "appJson is not UTF-8 text");
        }
    }

    public static string EncodeAnswer(string json)
    {
        var buffer = new MemoryStream();
        // The fastest level: answers are a few kilobytes, and the compressor's set-up dominates at that size.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(json));

        byte[] member = buffer.ToArray();
        // The client rebuilds exactly these bytes; a member with flags or a file name would not decode there.
        if (member.Length <= StrippedHeaderLength || member[0] != 0x1F || member[1] != 0x8B || member[2] != 8 || member[3] != 0)
            throw new InvalidOperationException("Unexpected gzip header from the compressor.");

        return Convert.ToBase64String(member, StrippedHeaderLength, member.Length - StrippedHeaderLength);
    }

    private static bool EndsWithTrailerOf(byte[] member, byte[] plain)
    {
        if (member.Length < 18)
            return false;
        ReadOnlySpan<byte> trailer = member.AsSpan(member.Length - 8);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer) == Crc32.Compute(plain)
            && System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) == (uint)plain.Length;
    }

    /// <summary>Reads to the end, refusing more than <paramref name="limit"/> bytes (a small member can inflate to gigabytes).</summary>
    private static byte[] ReadBounded(Stream source, int limit)
    {
        var output = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = source.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + read > limit)
                throw new PayloadException(413, "appJson decompresses beyond the limit");
            output.Write(chunk, 0, read);
        }
        return output.ToArray();
    }
}
