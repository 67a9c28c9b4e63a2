namespace Wakeline.MediationServer.Protocol;

/// <summary>Why a request's signature was refused; the text of the member goes to the log.</summary>
internal enum SignatureFailure
{
    None,
    MissingHeader,
    MalformedSignature,
    UnknownKeyId,
    MalformedDate,
    WrongSignature,
    StaleDate,

    /// <summary>A valid signature, but with a key of another role than the endpoint takes (answered 403).</summary>
    KeyNotAllowed,
}
