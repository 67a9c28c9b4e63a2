namespace Wakeline.Testing;

/// <summary>
/// The ways the configuration fetch can fail, as one table for the client's and the game's tests:
/// no server listening, a server refusing the signature, an answer that is not one, and an answer
/// that never comes in time.
/// </summary>
public static class FetchFailures
{
    public const string Down = "down";
    public const string Unauthorised = "unauthorised";
    public const string Garbage = "garbage";
    public const string Slow = "slow";

    public static TheoryData<string> Cases() => new() { Down, Unauthorised, Garbage, Slow };

    /// <summary>A stub answering with bytes that do not decode (after 30 s when slow).</summary>
    public static StubServer Stub(string failure)
    {
        var stub = new StubServer(_ => (200, new() { ["Content-Encoding"] = "gzip" }, "%%% not an answer"));
        if (failure == Slow) stub.Delay = TimeSpan.FromSeconds(30);
        return stub;
    }

    /// <summary>Where the client is pointed for the failure: nowhere, the reference server (to be met
    /// with a wrong key), or the stub.</summary>
    public static string BaseUrl(string failure, string referenceBaseUrl, StubServer stub) => failure switch
    {
        Down => "http://127.0.0.1:1/admin",
        Unauthorised => referenceBaseUrl,
        _ => stub.Origin + "/admin",
    };
}
