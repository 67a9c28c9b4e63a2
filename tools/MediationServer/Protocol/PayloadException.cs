namespace Wakeline.MediationServer.Protocol;

/// <summary>A request payload that cannot be taken; carries the HTTP status to answer with.</summary>
internal sealed class PayloadException : Exception
{
    public PayloadException(int statusCode, string message)
        : base(message)
    {
        StatusCode = statusCode;
    }

    public int StatusCode { get; }
}
