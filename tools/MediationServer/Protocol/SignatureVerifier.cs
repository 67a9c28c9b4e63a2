/*
 * Decides whether a request was signed with a configured key, recently enough and by the right
 * role. Verify goes from cheap checks of form to the key lookup, the MAC comparison, the age and
 * finally the role, and returns the first failure it meets. The MAC covers the action name and the
 * date header, not the request's body.
 */
using System.Security.Cryptography;
using System.Text;

namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// Checks the "DATE" and "SIGNATURE" headers of an admin request against the configured keys:
/// the game key, and the operator key when one is configured. Each endpoint takes the keys of one role.
/// </summary>
internal sealed class SignatureVerifier
{
    private readonly IReadOnlyList<Key> _keys;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _maxSkew;

    public SignatureVerifier(IEnumerable<(string KeyId, string SigningKey, KeyRole Role)> keys, TimeProvider clock, TimeSpan maxSkew)
    {
        _keys = keys.Select(k => new Key(Encoding.UTF8.GetBytes(k.KeyId), k.SigningKey, k.Role)).ToList();
        _clock = clock;
        _maxSkew = maxSkew;
    }

    public TimeSpan MaxSkew => _maxSkew;

    /// <summary>
    /// The date stays at its default until the header parses; after that it is set even when the
    /// result is WrongSignature, StaleDate or KeyNotAllowed, so callers must look at the result
    /// before relying on it.
    /// </summary>
    public SignatureFailure Verify(string action, KeyRole role, string? dateHeader, string? signatureHeader, out DateTimeOffset date)
    {
        date = default;
        if (string.IsNullOrEmpty(dateHeader) || string.IsNullOrEmpty(signatureHeader))
            return SignatureFailure.MissingHeader;

        if (!SignatureHeader.TryParse(signatureHeader, out SignatureHeader? header)
            || header!.Algorithm != RequestSignature.Algorithm
            || header.Headers != RequestSignature.SignedHeaders)
            return SignatureFailure.MalformedSignature;

        byte[] keyId = Encoding.UTF8.GetBytes(header.KeyId);
        Key? key = null;
        // Goes on after a match, so the number of comparisons does not tell which key matched.
        // Should two keys share an id, the later one wins.
        foreach (Key candidate in _keys)
        {
            if (CryptographicOperations.FixedTimeEquals(candidate.Id, keyId))
                key = candidate;
        }
        if (key is null)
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
        // An HMAC-SHA256 value is 32 bytes; another length counts as malformed rather than wrong.
        if (received.Length != HMACSHA256.HashSizeInBytes)
            return SignatureFailure.MalformedSignature;

        if (!RequestSignature.TryParseDate(dateHeader, out date))
            return SignatureFailure.MalformedDate;

        // The MAC covers the header text as received, so the client's formatting never matters here.
        byte[] expected = RequestSignature.ComputeMac(key.SigningKey, action, dateHeader);
        if (!CryptographicOperations.FixedTimeEquals(expected, received))
            return SignatureFailure.WrongSignature;

        // Duration drops the sign, so a clock running ahead is treated like one running behind.
        // With a limit of 5 minutes, exactly 5 minutes either way still passes.
        TimeSpan skew = _clock.GetUtcNow() - date;
        if (skew.Duration() > _maxSkew)
            return SignatureFailure.StaleDate;

        // The role comes last, so KeyNotAllowed is returned only for a correctly signed, fresh
        // request.
        return key.Role == role ? SignatureFailure.None : SignatureFailure.KeyNotAllowed;
    }

    private sealed record Key(byte[] Id, string SigningKey, KeyRole Role);
}
