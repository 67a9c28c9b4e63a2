using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Endpoints;

/// <summary>What an action answers: a JSON text sent compressed, or a plain-text refusal with its status.</summary>
internal sealed record AdminAnswer(int StatusCode, string? JsonText, string? Text, string? Encoded = null)
{
    /// <summary>An answer whose body is already encoded (<see cref="PayloadCodec.EncodeAnswer"/>), for answers that never change.</summary>
    public static AdminAnswer OkEncoded(string encoded) => new(200, null, null, encoded);

    public static AdminAnswer Ok(WireObject json) => new(200, json.ToString(), null);

    public static AdminAnswer OkText(string jsonText) => new(200, jsonText, null);

    public static AdminAnswer Refuse(int statusCode, string text) => new(statusCode, null, text);
}
