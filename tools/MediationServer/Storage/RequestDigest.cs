namespace Wakeline.MediationServer.Storage;

/// <summary>
/// The SHA-256 of a signed request as received (action, DATE, SIGNATURE and body) and the moment
/// after which the signature check refuses that DATE anyway, so the digest can be forgotten.
/// </summary>
internal sealed record RequestDigest(byte[] Value, long ExpiresUnixSeconds);
