using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Wakeline.MediationServer.Answers;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Endpoints;

internal sealed partial class AdminActions
{
    /// <summary>"syncApp": takes a pushed configuration (an unknown package is added) and answers the result.</summary>
    public Task<AdminAnswer> SyncAppAsync(AdminRequest request)
    {
        string? package = request.Package;
        if (string.IsNullOrEmpty(package))
            return Task.FromResult(AdminAnswer.Refuse(StatusCodes.Status400BadRequest, "package missing"));

        AppConfig candidate = PushedConfigReader.Apply(_catalog.Find(package), request.Json);
        IReadOnlyList<string> problems = AppConfigValidator.Problems(candidate);
        if (problems.Count > 0)
        {
            _logger.LogWarning("syncApp refused: {Problems}", string.Join("; ", problems));
            return Task.FromResult(AdminAnswer.Refuse(StatusCodes.Status400BadRequest, string.Join("; ", problems)));
        }

        AppConfig stored = _catalog.Push(package, existing => PushedConfigReader.Apply(existing, request.Json));
        _logger.LogInformation("syncApp stored the configuration of {Package} with {Scenes} scenes", package, stored.Sequences.Count);
        return Task.FromResult(AdminAnswer.Ok(ConfigurationAnswer.Build(stored, null, null)));
    }

    /// <summary>"getPluginPatch": the newest SDK version and the network patches for an older client.</summary>
    public Task<AdminAnswer> GetPluginPatchAsync(AdminRequest request) =>
        Task.FromResult(AdminAnswer.Ok(PluginPatchAnswer.Build(_catalog.PluginPatch, WireRead.Int(request.Json, "sdkVersion"))));
}
