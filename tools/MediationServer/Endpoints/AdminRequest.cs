using System.Text.Json.Nodes;
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Endpoints;

/// <summary>A signed, decoded admin request: the action it was signed for and its JSON object.</summary>
internal sealed record AdminRequest(string Action, JsonObject Json)
{
    public string? Package => WireRead.Text(Json, "package");
}
