/*
 * Pins the request-signing rules with fixed examples: the text that is signed, its HMAC-SHA256,
 * the date format and the signature header. RequestSignature is checked for the first three and
 * SignatureHeader for the last. The expected results are literals, not output of the code under
 * test, so a change that alters the signed bytes shows up here.
 */
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Tests.Protocol;

public class SigningTests
{
    private const string ExampleDate = "Tue, 5 Mar 2019 14:03:07 GMT+05:00";

    [Fact]
    public void Signing_string_and_mac_of_the_example_request_are_fixed()
    {
        Assert.Equal("(request-target): post /syncUserDevice\ndate: Tue, 5 Mar 2019 14:03:07 GMT+05:00",
            RequestSignature.SigningString("syncUserDevice", ExampleDate));
        // Computed independently: HMAC-SHA256 keyed with "Wk7q2Z" over the string above, Base64.
        Assert.Equal("J6uFEki0ry3Hzv4TGty2clB339r6AXt++VZ9kPZh7Xc=",
            Convert.ToBase64String(RequestSignature.ComputeMac("Wk7q2Z", "syncUserDevice", ExampleDate)));
    }

    [Theory]
    [InlineData(ExampleDate, "2019-03-05T09:03:07Z")]
    [InlineData("Sat, 9 Mar 2019 09:05:03 GMT-04:00", "2019-03-09T13:05:03Z")]
    [InlineData("Sun, 10 Mar 2019 23:59:59 GMT+00:00", "2019-03-10T23:59:59Z")]
    public void Date_text_reads_as_local_time_with_its_offset(string text, string utc)
    {
        Assert.True(RequestSignature.TryParseDate(text, out DateTimeOffset date));
        // DateTimeOffset equality compares the instant alone: 14:03:07 at +05:00 equals 09:03:07
        // UTC. Formatting the date back to the same text is what proves that the offset was kept.
        Assert.Equal(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), date);
        Assert.Equal(text, RequestSignature.FormatDate(date));
    }

    /// <summary>
    /// After the wrong weekday, the rows lack GMT, lack the offset, use a padded day with a full
    /// month name, use the ISO form, and are empty.
    /// </summary>
    [Theory]
    [InlineData("Mon, 5 Mar 2019 14:03:07 GMT+05:00")] // weekday does not match the date
    [InlineData("Tue, 5 Mar 2019 14:03:07 +05:00")]
    [InlineData("Tue, 5 Mar 2019 14:03:07 GMT")]
    [InlineData("Tue, 05 March 2019 14:03:07 GMT+05:00")]
    [InlineData("2019-03-05T14:03:07+05:00")]
    [InlineData("")]
    public void Other_date_texts_do_not_parse(string text) =>
        Assert.False(RequestSignature.TryParseDate(text, out _));

    /// <summary>
    /// The rows, in order: signature missing, signature given twice, an unknown parameter, an
    /// unquoted value, a quote inside a value, and no name="value" pair at all.
    /// </summary>
    [Theory]
    [InlineData("keyId=\"wkl\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\"")]
    [InlineData("keyId=\"wkl\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"a\",signature=\"b\"")]
    [InlineData("keyId=\"wkl\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"a\",extra=\"b\"")]
    [InlineData("keyId=wkl,algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"a\"")]
    [InlineData("keyId=\"w\"kl\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"a\"")]
    [InlineData("Signature abc")]
    public void Malformed_signature_headers_are_refused(string header) =>
        Assert.False(SignatureHeader.TryParse(header, out _));

    [Fact]
    public void Signature_header_parameters_are_read_by_name()
    {
        // The signature holds +, / and =, so an equals sign inside the quotes must not be taken
        // for the one between name and value.
        Assert.True(SignatureHeader.TryParse(
            "keyId=\"wkl\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"J6uF+/=\"", out SignatureHeader? header));
        Assert.Equal(new SignatureHeader("wkl", "hmac-sha256", "(request-target) date", "J6uF+/="), header);
    }
}
