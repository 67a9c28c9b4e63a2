namespace Wakeline.MediationServer.Storage;

/// <summary>The database cannot be opened or used; the message is one line for the operator.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
