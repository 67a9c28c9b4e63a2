using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Endpoints;

/// <summary>What an action answers: a JSON object sent compressed, or a plain-text refusal with its status.</summary>
internal sealed record AdminAnswer(int StatusCode, WireObject? Json, string? Text)
{
    public static AdminAnswer Ok(WireObject json) => new(200, json, null);

    public static AdminAnswer Refuse(int statusCode, string text) => new(statusCode, null, text);
}
