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

    public static string DecodeRequest(string base64, int maxDecompressedBytes) =>
        Encoding.UTF8.GetString(DecodeRequestUtf8(base64, maxDecompressedBytes).Span);

    /// <summary>The request's JSON as UTF-8 bytes (without a byte-order mark), checked to be valid UTF-8.</summary>
    public static ReadOnlyMemory<byte> DecodeRequestUtf8(string base64, int maxDecompressedBytes)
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
            plain = ReadBounded(gzip, maxDecompressedBytes, DeclaredLength(compressed));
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

        ReadOnlySpan<byte> utf8Bom = [0xEF, 0xBB, 0xBF];
        if (plain.AsSpan().StartsWith(utf8Bom))
            return CheckedUtf8(plain.AsMemory(utf8Bom.Length));
        if (plain.Length >= 2 && (plain[0] is 0xFE or 0xFF || (plain[0] == 0 && plain[1] == 0)))
            return CheckedUtf8(Encoding.UTF8.GetBytes(DecodeWithByteOrderMark(plain)));
        return CheckedUtf8(plain);
    }

    private static ReadOnlyMemory<byte> CheckedUtf8(ReadOnlyMemory<byte> text) =>
        System.Text.Unicode.Utf8.IsValid(text.Span) ? text : throw new PayloadException(400, "appJson is not UTF-8 text");

    /// <summary>The client writes no byte-order mark, but honouring one (also of UTF-16 or UTF-32) costs nothing.</summary>
    private static string DecodeWithByteOrderMark(byte[] plain)
    {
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

    /// <summary>The length the member's trailer gives for the text; only a hint until the trailer is checked.</summary>
    private static uint DeclaredLength(byte[] member) =>
        member.Length < 18 ? 0 : System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(member.AsSpan(member.Length - 4));

    public static string EncodeAnswer(string json)
    {
        byte[] utf8 = System.Buffers.ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(json, utf8);
            // Sized for the usual ratio of these answers, so the buffer seldom grows.
            var buffer = new MemoryStream(length / 3 + 64);
            // The fastest level: answers are a few kilobytes, and the compressor's set-up dominates at that size.
            using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
                gzip.Write(utf8, 0, length);

            byte[] member = buffer.GetBuffer();
            int memberLength = (int)buffer.Length;
            // The client rebuilds exactly these bytes; a member with flags or a file name would not decode there.
            if (memberLength <= StrippedHeaderLength || member[0] != 0x1F || member[1] != 0x8B || member[2] != 8 || member[3] != 0)
                throw new InvalidOperationException("Unexpected gzip header from the compressor.");

            return Convert.ToBase64String(member, StrippedHeaderLength, memberLength - StrippedHeaderLength);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    private static bool EndsWithTrailerOf(byte[] member, byte[] plain)
    {
        if (member.Length < 18)
            return false;
        ReadOnlySpan<byte> trailer = member.AsSpan(member.Length - 8);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer) == System.IO.Hashing.Crc32.HashToUInt32(plain)
            && System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) == (uint)plain.Length;
    }

    /// <summary>
    /// Reads to the end, refusing more than <paramref name="limit"/> bytes (a small member can
    /// inflate to gigabytes). A whole member's text lands in one array of the declared length;
    /// only a member whose text is longer than it declares takes the growing buffer.
    /// </summary>
    private static byte[] ReadBounded(Stream source, int limit, uint declared)
    {
        if (declared > 0 && declared <= (uint)limit)
        {
            byte[] exact = new byte[declared];
            int filled = source.ReadAtLeast(exact, exact.Length, throwOnEndOfStream: false);
            Span<byte> probe = stackalloc byte[1];
            if (filled < exact.Length)
                return exact[..filled];
            int more = source.Read(probe);
            if (more == 0)
                return exact;
            return ReadGrowing(source, limit, exact.Length, exact, probe[0]);
        }
        return ReadGrowing(source, limit, 0, [], 0);
    }

    private static byte[] ReadGrowing(Stream source, int limit, int length, byte[] start, byte extra)
    {
        var output = new MemoryStream();
        output.Write(start, 0, length);
        if (length > 0)
            output.WriteByte(extra);
        if (output.Length > limit)
            throw new PayloadException(413, "appJson decompresses beyond the limit");
        byte[] chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            while ((read = source.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + read > limit)
                    throw new PayloadException(413, "appJson decompresses beyond the limit");
                output.Write(chunk, 0, read);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }
        return output.ToArray();
    }
}
