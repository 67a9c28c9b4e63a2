using System.Text.Json;
using Wakeline.MediationServer.Protocol;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Endpoints;

/// <summary>A signed, decoded admin request: the action it was signed for, its JSON object and the digest of its bytes.</summary>
internal sealed record AdminRequest(string Action, JsonElement Json, RequestDigest? Digest = null)
{
    public string? Package => WireRead.Text(Json, "package");
}
