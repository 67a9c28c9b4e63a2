using System.IO.Compression;
using System.Text;
using Wakeline.Platform;

namespace Wakeline.Mediation.Server;

/// <summary>
/// Payload codec of the server link (JSON → gzip → Base64 for requests, the reverse for answers),
/// the response-decoding rule, and the ad event counters (VAAdnetworkUtils.Stats.cs). Stateless;
/// the counters live in the settings store that callers pass in.
/// </summary>
public static partial class VAAdnetworkUtils
{
    /// <summary>Largest decoded answer accepted; a bigger one counts as undecodable.</summary>
    public const int MaxAnswerBytes = 32 * 1024 * 1024;

    // What the server leaves off the front of its answers: magic, deflate, no flags, mtime 0.
    private static readonly byte[] AnswerHeader = { 0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00 };

    // Header (no flags, OS unknown), an empty final fixed-Huffman block, CRC 0 and length 0.
    private static readonly byte[] EmptyMember = { 0x1F, 0x8B, 0x08, 0, 0, 0, 0, 0, 0, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0 };

    /// <summary>UTF-8 (no byte-order mark) → one gzip member → padded standard Base64.</summary>
    public static string CompressJson(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        // The platform's compressor writes nothing at all for empty input; still send a member.
        if (bytes.Length == 0) return Convert.ToBase64String(EmptyMember);
        using var ms = new MemoryStream(bytes.Length / 2 + 64);
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true))
            gz.Write(bytes);
        return Convert.ToBase64String(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>
    /// Decodes an answer: Base64 (surrounding white space ignored) of a gzip member without its
    /// first 8 bytes. Throws <see cref="FormatException"/> for text that is not Base64 and
    /// <see cref="InvalidDataException"/> for data that does not decompress to a whole member.
    /// </summary>
    public static string UnZip(string value1)
    {
        byte[] decoded = Convert.FromBase64String((value1 ?? "").Trim());
        var member = new byte[AnswerHeader.Length + decoded.Length];
        AnswerHeader.CopyTo(member, 0);
        decoded.CopyTo(member, AnswerHeader.Length);

        byte[] output;
        try
        {
            using var gz = new GZipStream(new MemoryStream(member), CompressionMode.Decompress);
            using var outMs = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (outMs.Length + n > MaxAnswerBytes) throw new InvalidDataException($"answer larger than {MaxAnswerBytes} bytes");
                outMs.Write(buffer, 0, n);
            }
            output = outMs.ToArray();
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (!GzipTrailer.Matches(member, output))
            throw new InvalidDataException("compressed answer is truncated or has trailing data");

        using var reader = new StreamReader(new MemoryStream(output), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Base64 → ASCII text.</summary>
    public static string DecodeFrom64(string encodedData) =>
        Encoding.ASCII.GetString(Convert.FromBase64String(encodedData));

    /// <summary>
    /// The body of a finished request as text: through <see cref="UnZip"/> when its
    /// "Content-Encoding" (or, with <paramref name="upperCaseFallback"/>, "CONTENT-ENCODING") header
    /// lower-cased is "gzip" or "binary/octet stream", otherwise as received. Throws what
    /// <see cref="UnZip"/> throws.
    /// </summary>
    public static string DecodeResponse(WebRequest www, bool upperCaseFallback = true) =>
        DecodeResponse(www.ResponseHeaders, www.Text, upperCaseFallback);

    public static string DecodeResponse(IReadOnlyDictionary<string, string> headers, string body, bool upperCaseFallback = true)
    {
        if (!headers.TryGetValue("Content-Encoding", out var encoding) &&
            !(upperCaseFallback && headers.TryGetValue("CONTENT-ENCODING", out encoding)))
            return body;
        return IsCompressed(encoding) ? UnZip(body) : body;
    }

    internal static bool IsCompressed(string? contentEncoding)
    {
        var v = contentEncoding?.ToLowerInvariant();
        return v is "gzip" or "binary/octet stream";
    }
}
