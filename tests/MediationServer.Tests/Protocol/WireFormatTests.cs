/*
 * Checks the payload format in both directions. Answers are built from WireObject and WireArray
 * and packed by PayloadCodec.EncodeAnswer; requests are unpacked by PayloadCodec.DecodeRequest,
 * which must refuse bad input with 400 and oversized input with 413. WireRead is then checked for
 * its lenient conversions, and ConfigurationAnswer for giving the same text by both of its routes.
 * MediationClient acts as the other end of the exchange.
 */
using System.IO.Compression;
using System.Text;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Tests.Support;

namespace Wakeline.MediationServer.Tests.Protocol;

public class WireFormatTests
{
    [Fact]
    public void Answers_use_the_clients_json_layout_with_every_scalar_a_string()
    {
        var obj = new WireObject()
            .Add("message", "completed")
            .Add("n", -1)
            .Add("on", true)
            .Add("bid", 2.5)
            .Add("list", new WireArray().Add(new WireObject().Add("adID", 33)).Add("x"))
            .Add("empty", new WireArray())
            .Add("q", "a\"b\\\n\u0001é");

        // Spacing is part of the comparison: a comma and a space between members, and a space
        // inside each bracket, which leaves two spaces in an empty array. The control character is
        // escaped while é stays as it is.
        Assert.Equal(
            "{\"message\":\"completed\", \"n\":\"-1\", \"on\":\"true\", \"bid\":\"2.5\", \"list\":[ {\"adID\":\"33\"}, \"x\" ], "
            + "\"empty\":[  ], \"q\":\"a\\\"b\\\\\\n\\u0001é\"}",
            obj.ToString());
    }

    [Fact]
    public void Answer_is_a_gzip_member_without_its_first_eight_bytes()
    {
        string json = "{\"message\":\"completed\", \"title\":\"Wakeline é\"}";
        string encoded = PayloadCodec.EncodeAnswer(json);

        // The gzip bytes 1F 8B 08 become H4sI in Base64, so an answer starting that way would
        // still carry the header that Decode puts back.
        Assert.False(encoded.StartsWith("H4sI", StringComparison.Ordinal));
        Assert.Equal(json, MediationClient.Decode(encoded));
    }

    [Fact]
    public void Request_decoding_takes_a_complete_member_and_honours_surrounding_blanks()
    {
        string json = "{\"package\":\"com.wakeline.jetski\"}";
        // Unlike an answer, a request keeps its whole gzip header, which is why Compress is used
        // here with nothing cut off.
        Assert.Equal(json, PayloadCodec.DecodeRequest("\n " + MediationClient.Compress(json) + " \r\n", 1024));
    }

    [Theory]
    [InlineData("not base64!", 400)]
    [InlineData("SGVsbG8=", 400)] // Base64, but not gzip
    [InlineData("H4sIAAAAAAAA//////8=", 400)] // gzip header, then a reserved deflate block type
    public void Undecodable_payloads_are_refused(string payload, int status)
    {
        var e = Assert.Throws<PayloadException>(() => PayloadCodec.DecodeRequest(payload, 1024));
        Assert.Equal(status, e.StatusCode);
    }

    [Fact]
    public void Payload_that_inflates_beyond_the_limit_is_refused()
    {
        // Five MiB of zeros shrink to a small payload, so the limit has to apply to the inflated
        // size; checking the received length would let this through.
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.SmallestSize))
            gzip.Write(new byte[5 * 1024 * 1024]);
        string bomb = Convert.ToBase64String(buffer.ToArray());

        var e = Assert.Throws<PayloadException>(() => PayloadCodec.DecodeRequest(bomb, 4 * 1024 * 1024));
        Assert.Equal(413, e.StatusCode);
        Assert.True(bomb.Length < 64 * 1024, "the bomb should be small on the wire");
        // The limit is inclusive: with a limit of 1, one byte passes and two bytes give 413.
        Assert.Equal("x", PayloadCodec.DecodeRequest(MediationClient.Compress("x"), 1));
        Assert.Equal(413, Assert.Throws<PayloadException>(() => PayloadCodec.DecodeRequest(MediationClient.Compress("xy"), 1)).StatusCode);
    }

    /// <summary>
    /// A null third value means that the payload must be refused. 0xC3 opens a two-byte UTF-8
    /// sequence that 0x28 cannot continue, and 0xFF is not valid in UTF-8 and is no UTF-16 mark
    /// without 0xFE after it.
    /// </summary>
    public static TheoryData<string, byte[], string?> TextEncodings => new()
    {
        { "UTF-8", Encoding.UTF8.GetBytes("{\"t\":\"é\"}"), "{\"t\":\"é\"}" },
        { "UTF-8 with its mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"t\":\"é\"}")], "{\"t\":\"é\"}" },
        { "UTF-16 with its mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"t\":\"é\"}")], "{\"t\":\"é\"}" },
        { "not UTF-8", [(byte)'{', 0xC3, 0x28, (byte)'}'], null },
        { "a lone 0xFF", [0xFF, (byte)'{', (byte)'}'], null },
    };

    [Theory]
    [MemberData(nameof(TextEncodings))]
    public void Request_text_is_utf8_or_marked(string name, byte[] text, string? expected)
    {
        string payload = Gzip(text);
        if (expected is null)
        {
            Assert.Equal(400, Assert.Throws<PayloadException>(() => PayloadCodec.DecodeRequest(payload, 1024)).StatusCode);
            return;
        }
        // Assert.True is used so that a failure shows the row's name.
        Assert.True(expected == PayloadCodec.DecodeRequest(payload, 1024), name);
    }

    [Theory]
    [InlineData(200, 1, 1024, 400)]        // claims less than it holds: not the member it says it is
    [InlineData(65536, 1, 1024, 413)]      // and inflates beyond the limit before its trailer is reached
    [InlineData(200, 5000, 1024, 400)]     // claims more than it holds
    public void A_trailer_that_misstates_the_length_is_refused(int length, uint declared, int limit, int status)
    {
        byte[] member = Convert.FromBase64String(Gzip(new byte[length]));
        // The last four bytes of a gzip member give its uncompressed length, little-endian.
        // Changing them leaves the data and checksum intact, so the claimed length is the sole
        // fault. 200 bytes fit the 1024 limit and fail on the mismatch with 400, while 65536 bytes
        // exceed the limit first and give 413.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(member.AsSpan(member.Length - 4), declared);
        var e = Assert.Throws<PayloadException>(() => PayloadCodec.DecodeRequest(Convert.ToBase64String(member), limit));
        Assert.Equal(status, e.StatusCode);
    }

    /// <summary>
    /// Takes raw bytes, where MediationClient.Compress takes text, so that tests can pack invalid
    /// UTF-8.
    /// </summary>
    private static string Gzip(byte[] bytes)
    {
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal))
            gzip.Write(bytes);
        return Convert.ToBase64String(buffer.ToArray());
    }

    [Fact]
    public void Reading_follows_the_clients_conversions()
    {
        using var document = System.Text.Json.JsonDocument.Parse(
            "{\"i\":\"12\", \"bad\":\"1x\", \"num\":7, \"t\":\"TRUE\", \"f\":\"False\", \"zero\":\"0\", \"e\":\"\", \"nul\":null}");
        var obj = document.RootElement;

        Assert.Equal(12, WireRead.Int(obj, "i"));
        // Text that is no number and a missing key both read as 0 instead of throwing, so a caller
        // cannot tell them from a real 0.
        Assert.Equal(0, WireRead.Int(obj, "bad"));
        Assert.Equal(7, WireRead.Int(obj, "num"));
        Assert.Equal(0, WireRead.Int(obj, "absent"));
        // Boolean words match in any case here; empty text and a missing key count as false.
        Assert.True(WireRead.Flag(obj, "t"));
        Assert.False(WireRead.Flag(obj, "f"));
        Assert.True(WireRead.Flag(obj, "zero")); // non-empty text that is no boolean word
        Assert.False(WireRead.Flag(obj, "e"));
        Assert.False(WireRead.Flag(obj, "absent"));
        // A JSON null reads as a null reference, not as the text "null".
        Assert.Null(WireRead.Text(obj, "nul"));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(7L, null)]
    [InlineData(null, "tok")]
    [InlineData(123456789L, "a\"b\\c")]
    public async Task The_cached_configuration_answer_text_is_the_built_answer(long? deviceId, string? token)
    {
        var app = (await Wakeline.MediationServer.Apps.AppCatalog.Load(Wakeline.MediationServer.Hosting.MediationServerOptions.LoadDefaults().AppsFile)
            .FindAsync("com.wakeline.jetski"))!;
        // The second round compares Text again once the first call has had the chance to fill a
        // cache. The token with a quote and a backslash checks that Text escapes it just as Build
        // does.
        for (int i = 0; i < 2; i++)
            Assert.Equal(Wakeline.MediationServer.Answers.ConfigurationAnswer.Build(app, deviceId, token).ToString(),
                Wakeline.MediationServer.Answers.ConfigurationAnswer.Text(app, deviceId, token));
    }
}
