/*
 * These tests check the gzip and Base64 coding of VAAdnetworkUtils against the gzip command line
 * tool, which must be installed where they run. Outgoing text is a complete gzip member in Base64,
 * while an answer lacks the first 8 bytes of its member. The tests cover both directions, damaged
 * answers, and the choice by response header whether to decode at all.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Wakeline.Mediation.Server;

namespace VonariAds.Tests.Mediation.Server;

public class CodecTests
{
    /// <summary>
    /// The accented letter and the check mark take two and three bytes in UTF-8, so a wrong text
    /// encoding breaks the round trip.
    /// </summary>
    private const string Sample = "{\"message\":\"completed\", \"title\":\"Wakeline é ✓\"}";

    private static byte[] RunTool(string file, string args, byte[] input)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var output = new MemoryStream();
        // Reading starts before anything is written. Otherwise a tool that fills its output pipe
        // would block while this side blocks on writing.
        var copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        p.StandardInput.BaseStream.Write(input);
        // The tool reads until its input ends, so without this close the wait below would not
        // return.
        p.StandardInput.Close();
        copy.Wait();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return output.ToArray();
    }

    // An answer as the server sends it: a member made by another gzip implementation, minus its first 8 bytes.
    private static string ServerAnswer(string text) =>
        Convert.ToBase64String(RunTool("gzip", "-n -c", Encoding.UTF8.GetBytes(text))[8..]);

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData(Sample)]
    public void CompressJson_is_a_standard_gzip_member_in_base64(string text)
    {
        string encoded = VAAdnetworkUtils.CompressJson(text);
        // The first three bytes of a gzip member using deflate are 1F 8B 08, which Base64 writes
        // as H4sI.
        Assert.StartsWith("H4sI", encoded);
        Assert.DoesNotContain("\n", encoded);
        Assert.Equal(text, Encoding.UTF8.GetString(RunTool("gzip", "-d -c", Convert.FromBase64String(encoded))));
    }

    [Fact]
    public void UnZip_reads_another_implementations_answer_with_surrounding_white_space()
    {
        string answer = ServerAnswer(Sample);
        Assert.Equal(Sample, VAAdnetworkUtils.UnZip(answer));
        Assert.Equal(Sample, VAAdnetworkUtils.UnZip(" \r\n" + answer + "\n\t "));
        // A leading byte-order mark is honoured, not returned.
        Assert.Equal("{}", VAAdnetworkUtils.UnZip(ServerAnswer("\uFEFF{}")));
    }

    public static TheoryData<string, string> BadAnswers()
    {
        var full = Convert.FromBase64String(VAAdnetworkUtils.CompressJson(Sample));
        var tail = full[8..];
        // Cloned because the rows below also cut and extend the intact tail.
        var corrupt = (byte[])tail.Clone();
        // A gzip member ends with a 4-byte CRC and a 4-byte length, so the sixth byte from the end
        // lies in the CRC. The compressed data stays intact and only the checksum comparison can
        // notice.
        corrupt[^6] ^= 0x5A;
        return new TheoryData<string, string>
        {
            { "complete member", Convert.ToBase64String(full) },
            { "not base64", "not*base64!" },
            { "empty", "" },
            { "truncated by 4", Convert.ToBase64String(tail[..^4]) },
            { "truncated by half", Convert.ToBase64String(tail[..(tail.Length / 2)]) },
            { "trailing junk", Convert.ToBase64String(tail.Concat(new byte[] { 1, 2, 3 }).ToArray()) },
            { "bad checksum", Convert.ToBase64String(corrupt) },
            { "random bytes", Convert.ToBase64String(Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray()) },
        };
    }

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void UnZip_fails_on_what_does_not_decode(string why, string answer)
    {
        var e = Record.Exception(() => VAAdnetworkUtils.UnZip(answer));
        // Only these two exception types are accepted. With no exception e is null, the pattern
        // does not match, and the row's label appears in the message.
        Assert.True(e is FormatException or InvalidDataException, $"{why}: {e?.GetType().Name ?? "no failure"}");
    }

    /// <summary>
    /// The value is compared without regard to case, but the header name counts in just two
    /// spellings, mixed case and all capitals. Otherwise the answer is returned as received, still
    /// in Base64.
    /// </summary>
    [Theory]
    [InlineData("Content-Encoding", "gzip", true)]
    [InlineData("Content-Encoding", "GZIP", true)]
    [InlineData("Content-Encoding", "Binary/Octet Stream", true)]
    [InlineData("CONTENT-ENCODING", "gzip", true)]
    [InlineData("Content-Encoding", "deflate", false)]
    [InlineData("content-encoding", "gzip", false)]
    [InlineData("X-Other", "gzip", false)]
    public void Response_decoding_follows_the_compression_header(string header, string value, bool unzipped)
    {
        string answer = ServerAnswer(Sample);
        var headers = new Dictionary<string, string> { [header] = value };
        Assert.Equal(unzipped ? Sample : answer, VAAdnetworkUtils.DecodeResponse(headers, answer));
    }

    [Fact]
    public void Update_check_decoding_only_looks_at_the_exact_header_name()
    {
        var headers = new Dictionary<string, string> { ["CONTENT-ENCODING"] = "gzip" };
        // With the fallback off, the capitalised header is ignored. Decoding by mistake would
        // throw, since "plain" is not valid Base64.
        Assert.Equal("plain", VAAdnetworkUtils.DecodeResponse(headers, "plain", upperCaseFallback: false));
    }

    [Fact]
    public void DecodeFrom64_reads_ascii() =>
        Assert.Equal("hello", VAAdnetworkUtils.DecodeFrom64(Convert.ToBase64String(Encoding.ASCII.GetBytes("hello"))));
}
