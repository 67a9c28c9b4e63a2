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
    public static string UnZip(string value1) => UnZipUtf8(value1, static utf8 => Encoding.UTF8.GetString(utf8.Span));

    /// <summary>
    /// What <see cref="UnZip"/> decodes, as UTF-8 bytes without a byte-order mark, handed to
    /// <paramref name="use"/>, which must not keep them: they live in a pooled buffer, so a big
    /// answer costs neither a text copy nor a fresh large array that the collector would stop
    /// every thread to reclaim.
    /// </summary>
    internal static T UnZipUtf8<T>(string value1, Func<ReadOnlyMemory<byte>, T> use)
    {
        byte[] decoded = Convert.FromBase64String((value1 ?? "").Trim());
        var member = new byte[AnswerHeader.Length + decoded.Length];
        AnswerHeader.CopyTo(member, 0);
        decoded.CopyTo(member, AnswerHeader.Length);

        // The trailer names the inflated size: one buffer of that size when it is within the bound.
        int expected = member.Length >= 18 ? BitConverter.ToInt32(member, member.Length - 4) : 0;
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        byte[] output = pool.Rent(expected is > 0 and <= MaxAnswerBytes ? expected + 1 : 64 * 1024);
        try
        {
            int length = 0;
            try
            {
                using var gz = new GZipStream(new MemoryStream(member), CompressionMode.Decompress);
                int n;
                while ((n = gz.Read(output, length, output.Length - length)) > 0)
                {
                    length += n;
                    if (length > MaxAnswerBytes) throw new InvalidDataException($"answer larger than {MaxAnswerBytes} bytes");
                    if (length < output.Length) continue;
                    var bigger = pool.Rent(Math.Min(output.Length * 2, MaxAnswerBytes + 1));
                    output.AsSpan(0, length).CopyTo(bigger);
                    pool.Return(output);
                    output = bigger;
                }
            }
            catch (Exception e) when (e is not InvalidDataException)
            {
                throw new InvalidDataException(e.Message, e);
            }
            var utf8 = new ReadOnlyMemory<byte>(output, 0, length);
            if (!GzipTrailer.Matches(member, utf8.Span))
                throw new InvalidDataException("compressed answer is truncated or has trailing data");
            return use(utf8.Span.StartsWith(Utf8Bom) ? utf8[3..] : utf8);
        }
        finally { pool.Return(output); }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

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

    public static string DecodeResponse(IReadOnlyDictionary<string, string> headers, string body, bool upperCaseFallback = true) =>
        IsCompressed(headers, out _, upperCaseFallback) ? UnZip(body) : body;

    /// <summary>Whether the response-decoding rule sends the body through <see cref="UnZip"/>.</summary>
    internal static bool IsCompressed(IReadOnlyDictionary<string, string> headers, out string? encoding, bool upperCaseFallback = true)
    {
        if (!headers.TryGetValue("Content-Encoding", out encoding) &&
            !(upperCaseFallback && headers.TryGetValue("CONTENT-ENCODING", out encoding)))
            return false;
        return IsCompressed(encoding);
    }

    internal static bool IsCompressed(string? contentEncoding)
    {
        var v = contentEncoding?.ToLowerInvariant();
        return v is "gzip" or "binary/octet stream";
    }
}
