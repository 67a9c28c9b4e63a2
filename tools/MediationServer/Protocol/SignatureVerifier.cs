using System.Security.Cryptography;
using System.Text;

namespace Wakeline.MediationServer.Protocol;

/// <summary>Checks the "DATE" and "SIGNATURE" headers of an admin request against the configured key.</summary>
internal sealed class SignatureVerifier
{
    private readonly string _signingKey;
    private readonly byte[] _keyId;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _maxSkew;

    public SignatureVerifier(string signingKey, string keyId, TimeProvider clock, TimeSpan maxSkew)
    {
        _signingKey = signingKey;
        _keyId = Encoding.UTF8.GetBytes(keyId);
        _clock = clock;
        _maxSkew = maxSkew;
    }

    public SignatureFailure Verify(string action, string? dateHeader, string? signatureHeader)
    {
        if (string.IsNullOrEmpty(dateHeader) || string.IsNullOrEmpty(signatureHeader))
            return SignatureFailure.MissingHeader;

        if (!SignatureHeader.TryParse(signatureHeader, out SignatureHeader? header)
            || header!.Algorithm != RequestSignature.Algorithm
            || header.Headers != RequestSignature.SignedHeaders)
            return SignatureFailure.MalformedSignature;

        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header.KeyId), _keyId))
            return SignatureFailure.UnknownKeyId;

        byte[] received;
        try
        {
            received = Convert.FromBase64String(header.Signature);
        }
        catch (FormatException)
        {
            return SignatureFailure.MalformedSignature;
        }
        if (received.Length != HMACSHA256.HashSizeInBytes)
            return SignatureFailure.MalformedSignature;

        if (!RequestSignature.TryParseDate(dateHeader, out DateTimeOffset date))
            return SignatureFailure.MalformedDate;

        // The MAC covers the header text as received, so the client's formatting never matters here.
        byte[] expected = RequestSignature.ComputeMac(_signingKey, action, dateHeader);
        if (!CryptographicOperations.FixedTimeEquals(expected, received))
            return SignatureFailure.WrongSignature;

        TimeSpan skew = _clock.GetUtcNow() - date;
        if (skew.Duration() > _maxSkew)
            return SignatureFailure.StaleDate;

        return SignatureFailure.None;
    }
}
